using Vantorra.Engine;
using Vantorra.Engine.Widgets;
using Vantorra.Player;

namespace Vantorra.Menus;

/// <summary>
/// The one sound switch of the game, bound to the saved setting ("audioOn"): switching it sets
/// the listener volume and the setting together, and every sound icon that follows it shows the
/// new state at once, on whichever screen it sits. One per runtime.
/// </summary>
public sealed class SoundSwitch
{
    private readonly struct Icon
    {
        public readonly Image image;
        public readonly string on, off;
        public Icon(Image image, string on, string off) { this.image = image; this.on = on; this.off = off; }
    }

    private readonly List<Icon> icons = new(4);
    private AudioMixer mixer = null!;

    /// <summary>The switch of a runtime (made on first use).</summary>
    public static SoundSwitch Of(Runtime runtime)
    {
        var s = runtime.GetSystem<SoundSwitch>();
        s.mixer ??= runtime.GetSystem<AudioMixer>();
        return s;
    }

    /// <summary>True while the sound plays.</summary>
    public bool IsOn => mixer.ListenerVolume != 0f;

    /// <summary>An icon that shows <paramref name="on"/> or <paramref name="off"/> as the switch stands, from now on.</summary>
    public void Follow(Image image, string on, string off)
    {
        icons.RemoveAll(i => i.image == image || i.image.IsDestroyed);
        icons.Add(new Icon(image, on, off));
        image.Sprite = IsOn ? on : off;
    }

    public void Set(bool on)
    {
        mixer.ListenerVolume = on ? 1f : 0f;
        icons.RemoveAll(i => i.image.IsDestroyed);
        foreach (var i in icons) i.image.Sprite = on ? i.on : i.off;
        TankPrefs.SetInt(PrefKeys.AudioOn, on ? 1 : 0);
    }

    /// <summary>The player flips the switch: a setting changed, written at once.</summary>
    public void Toggle()
    {
        Set(!IsOn);
        TankPrefs.Save(SaveMoment.Setting);
    }

    /// <summary>The switch as saved.</summary>
    public void ApplySaved() => Set(TankPrefs.GetInt(PrefKeys.AudioOn, PrefKeys.AudioOnDefault) == 1);
}
