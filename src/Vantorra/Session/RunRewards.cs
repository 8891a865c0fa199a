using System.Collections;
using Vantorra.Boosters;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Player;

namespace Vantorra.Session;

/// <summary>
/// What the run pays out on screen: the score counting up on the HUD point by point, and the
/// stage reward panel with its coins and booster cards after a boss.
/// </summary>
public sealed class RunRewards
{
    private readonly TankGame game;

    public RunRewards(TankGame game) => this.game = game;

    /// <summary>Shown score value and pulse, for tests and the HUD.</summary>
    public int ShownScore { get; private set; }

    /// <summary>Counts the shown score up to the real one point by point, pulsing the label for each.</summary>
    public IEnumerator ScoreUpdater()
    {
        ShownScore = 0;
        game.Menus.SetScore(0, 1f);
        while (true)
        {
            while (game.Counters.scoreToAdd <= 0) yield return Wait.EndOfFrame;
            int old = game.Counters.scoreToAdd;
            game.Counters.scoreToAdd--;
            ShownScore = game.Counters.score - old + 1;
            float t = 0f;
            while (t < 0.25f)
            {
                game.Menus.SetScore(ShownScore, 1f + 0.5f * MathUtil.Clamp01(4f * t));
                yield return Wait.EndOfFrame;
                t += Time.DeltaTime;
            }
            game.Menus.SetScore(ShownScore, 1.5f);
            t = 0f;
            while (t < 0.25f)
            {
                game.Menus.SetScore(ShownScore, 1.5f - 0.5f * MathUtil.Clamp01(4f * t));
                yield return Wait.EndOfFrame;
                t += Time.DeltaTime;
            }
            game.Menus.SetScore(ShownScore, 1f);
        }
    }


    /// <summary>Card slots the reward panel has.</summary>
    public const int RewardCardSlots = 3;

    /// <summary>The cards a stage reward grants: (booster, count, new).</summary>
    public List<(Booster booster, int count, bool isNew)> DrawRewardCards()
    {
        var cards = new List<(Booster, int, bool)>();
        int k = Math.Min(game.variables.GetBoosterRewardTypeCount(), RewardCardSlots);
        // one pool for the whole reward, so no booster comes twice
        var pool = PlayerDataManager.CreateRandomBoosterPool();
        for (int i = 0; i < k; i++)
        {
            int count = game.variables.GetBoosterCardRewardCount();
            var b = PlayerDataManager.GetRandomBooster(pool);
            if (b.type != BoosterGameplayType.None) cards.Add((b, count, b.Count == 0));
        }
        return cards;
    }

    /// <summary>The name of the stage reward panel's hold on game time.</summary>
    public const string StageRewardFreeze = "stage reward";

    /// <summary>The stage reward panel with its coins and cards; game time stands still while it shows.</summary>
    public IEnumerator RewardRoutine(int coins)
    {
        MusicManager.SetToBossEndMusic();
        var menus = game.Menus;
        menus.BeginStageReward(TankGame.mode != GameMode.Arena);
        var cards = DrawRewardCards();
        yield return Wait.Realtime(0.5f);

        PlayClock.Of(game.Runtime).Freeze(StageRewardFreeze);
        menus.ShowRewardPanel(coins, cards.Count > 0);
        yield return RealtimeTween(0.25f, e => menus.SetRewardPanelSlide(e));
        yield return RealtimeTween(0.25f, e => menus.SetRewardShine(e));

        float first = -(cards.Count * 170f / 2f) + 85f;
        for (int i = 0; i < cards.Count; i++)
        {
            var (b, count, isNew) = cards[i];
            int slot = i;
            yield return RealtimeTween(0.25f, e => menus.ShowRewardCard(slot, b, count, isNew, first + 170f * slot, e));
        }
        for (int i = 0; i < cards.Count; i++)
        {
            var (b, count, _) = cards[i];
            for (int c = 1; c <= count; c++)
            {
                menus.SetRewardCardCount(i, c);
                yield return Wait.Realtime(0.1f);
            }
            PlayerDataManager.AddBoosterCards(b.id!, count);
            yield return Wait.Realtime(0.25f);
        }

        game.AddCoins(coins, true);
        menus.AnimateRewardCoins(coins, 10);
        yield return Wait.Realtime(2.5f);

        float end = 1f + menus.RewardClosingSpan, t = 0f;
        while (t < end)
        {
            menus.SetRewardClosing(t);
            yield return null;
            t += game.Runtime.Time.UnscaledDeltaTime;
        }
        menus.SetRewardClosing(end);
        menus.EndStageReward();
        PlayClock.Of(game.Runtime).Thaw(StageRewardFreeze);
        TankPrefs.Save(SaveMoment.Reward);
    }

    /// <summary>Runs an in-out circular eased value from 0 to 1 over real time.</summary>
    private IEnumerator RealtimeTween(float duration, Action<float> apply)
    {
        float t = 0f;
        while (t < duration)
        {
            apply(MathUtil.Clamp01(Easing.Evaluate(Ease.InOutCirc, t / duration)));
            yield return null;
            t += game.Runtime.Time.UnscaledDeltaTime;
        }
        apply(1f);
    }
}
