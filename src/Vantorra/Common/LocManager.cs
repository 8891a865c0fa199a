/*
 * Resolves text keys to strings for the interface, from two dictionaries built once and shared by
 * the whole process, while the chosen language is held separately for each runtime. A normal
 * request runs from a label through LocManagerLocalizer to LocManager.Get, which reads the current
 * runtime's language and calls Lookup; Lookup tries the English map first when English is chosen,
 * then the Chinese map. FixedLanguageLocalizer enters at Lookup instead, with a language of its
 * own, so a switch does not affect its answers. Reading works without a runtime and then gives
 * Chinese, but SetLanguage and the LaunchLanguage setter need a current runtime and throw without
 * one.
 */
using Vantorra.Engine;

namespace Vantorra.Common;

/// <summary>The languages the game ships, Simplified Chinese first.</summary>
public enum GameLanguage
{
    /// <summary>
    /// The number matters twice: zero is what a new State starts with, so a runtime is Chinese
    /// until SetLanguage is called, and it is also the position of this language's entry in
    /// FixedLanguageLocalizer.Each.
    /// </summary>
    Chinese = 0,
    /// <summary>
    /// Code and the public Lookup test for this value alone and treat anything else as Chinese. A
    /// third member with value 2 would therefore be saved as "zh" and shown from the Chinese table
    /// until both are extended, along with FromCode, Languages and FixedLanguageLocalizer.Each.
    /// </summary>
    English = 1,
}

/// <summary>
/// The game's text tables: every player-visible text that code or content sets, looked up by key
/// in the current language's table. Simplified Chinese is the default and the full table; English
/// (<see cref="LocEnglish"/>) has the same keys. The tables are built into the program and filled
/// when first used; the current language belongs to the runtime. Texts may hold placeholders such
/// as "{[AMOUNT]}" that the caller replaces before display.
/// </summary>
internal static class LocManager
{
    /// <summary>What the log line of a missing key starts with; the key follows.</summary>
    public const string MissingLogPrefix = "###缺失####################：";

    // key, text, in the table's own order
    private static readonly (string Key, string Text)[] Table =
    {
        ("Accept", "接受"),
        ("Airstrike", "空袭"),
        ("Armor", "装甲"),
        ("Armordillo", "铁甲犰狳"),
        ("ArmorUpgrade", "装甲升级"),
        ("ArmorUpgradeDescription", "将你的坦克装甲提升至{[LEVEL]}级"),
        ("Barracuda", "梭鱼"),
        ("BarracudaBoosters", "梭鱼的增益卡"),
        ("Black", "暗夜黑"),
        ("Booster", "增益卡"),
        ("BossRush", "首领连战"),
        ("Brigadier General", "准将"),
        ("Cancel", "取消"),
        ("CancelRatingMenuContent", "没关系！如果改变主意，你随时可以在设置中为我们评分。"),
        ("CancelRatingMenuHeader", "下次再说"),
        ("Captain", "上尉"),
        ("CardFullyUpgraded", "卡牌已升到满级"),
        ("CircleSaw", "圆锯"),
        ("Cleared", "已通关"),
        ("Cloud", "云端"),
        ("CloudSaveFound", "发现云端存档"),
        ("Cobra", "眼镜蛇"),
        ("CobraBoosters", "眼镜蛇的增益卡"),
        ("CoinAdAvailableNotification", "你的车库中有免费硬币！"),
        ("CoinReward", "{[AMOUNT]} 硬币奖励！"),
        ("CoinShopHeader", "硬币商店"),
        ("CollectButtonText", "领取"),
        ("CollectMoreToLevelUp", "收集更多卡牌即可升级"),
        ("CollectToUnlock", "收集卡牌即可解锁"),
        ("Colonel", "上校"),
        ("CommercialBreak", "广告时间"),
        ("Copper", "青铜"),
        ("Corporal", "下士"),
        ("DailyEasterEgg", "每日彩蛋"),
        ("DailyRewardHeader", "每日奖励"),
        ("DailyRewardNotification", "你的车库中有第{[DAY]}天的奖励等待领取！"),
        ("Day", "第{[DAY_NUMBER]}天"),
        ("Defeat", "失败"),
        ("Desert", "沙漠"),
        ("Desert Assault", "沙漠突袭"),
        ("Digital", "数码迷彩"),
        ("DiscountOff", "{[AMOUNT]} 折扣！"),
        ("DiskFullText", "存储空间不足，无法保存游戏进度。请释放一些空间后再试。"),
        ("DiskFullTitle", "存储空间已满"),
        ("EasterElite", "彩蛋精英"),
        ("Electronic", "电光"),
        ("Engine", "引擎"),
        ("EngineUpgrade", "引擎升级"),
        ("EngineUpgradeDescription", "将你的坦克加速度和速度提升至{[LEVEL]}级"),
        ("EveryWeek", "每周"),
        ("FacebookPopup", "关注我们，第一时间获取新消息和福利！"),
        ("First Lieutenant", "中尉"),
        ("Flash", "闪击"),
        ("ForceField", "力场"),
        ("Forest", "森林"),
        ("Free", "免费"),
        ("FreeUpgradeNotification", "你的车库中有免费升级可用！"),
        ("GameOver", "游戏结束"),
        ("General", "上将"),
        ("Gold", "黄金"),
        ("GooglePlayConnect", "连接游戏服务"),
        ("GooglePlayDisconnect", "断开游戏服务"),
        ("Green", "草绿"),
        ("Grin", "狞笑"),
        ("Gun", "火炮"),
        ("GunUpgrade", "火炮升级"),
        ("GunUpgradeDescription", "将你的炮伤害和速度提升至{[LEVEL]}级"),
        ("Hellabomber", "地狱轰炸机"),
        ("Hellacopter", "地狱直升机"),
        ("Highscore", "最高分"),
        ("HighscoreWithAmount", "最高分：{[SCORE]}"),
        ("Hound", "猎犬"),
        ("Inferno", "炼狱"),
        ("InGameRatingMenuContent", "玩得开心吗？花一点时间给Vantorra评个分吧！"),
        ("InGameRatingMenuHeader", "喜欢这款游戏吗？"),
        ("Joker", "小丑"),
        ("JokerBoosters", "小丑的增益卡"),
        ("Jungle Patrol", "丛林巡逻"),
        ("Lance Corporal", "上等兵"),
        ("Laserjaw", "激光颚"),
        ("Later", "稍后"),
        ("Legion", "军团"),
        ("Level", "等级"),
        ("LevelUp", "升级！"),
        ("Lieutenant Colonel", "中校"),
        ("Lieutenant General", "中将"),
        ("Lightning", "闪电"),
        ("LoadCloudSave", "读取云端存档"),
        ("Loading", "加载中……"),
        ("Local", "本地"),
        ("Locked", "未解锁"),
        ("Major", "少校"),
        ("Major General", "少将"),
        ("Mammoth", "猛犸"),
        ("Max", "满级"),
        ("MaxAll", "全部升满"),
        ("Meteor", "流星"),
        ("Midsummer Siege", "仲夏围城"),
        ("Mine", "地雷"),
        ("Moon Breaker", "碎月行动"),
        ("More", "{[AMOUNT]}% 额外！"),
        ("Motherland", "祖国"),
        ("NeedToBeOnline", "此功能需要网络连接，请连接网络后再试。"),
        ("NeedToBeOnlineHeader", "未连接网络"),
        ("New", "新！"),
        ("No", "否"),
        ("NoThanks", "不用了，谢谢"),
        ("NotificationMenuHeader", "开启通知"),
        ("NotificationPopupContent", "开启通知后，每日奖励和免费升级可以领取时我们会提醒你。"),
        ("Offer", "特惠"),
        ("OneTimeOffer", "仅此一次的特惠"),
        ("OpenCoinShopButtonText", "获取硬币"),
        ("Organic", "有机迷彩"),
        ("OutOfCoinsPopupDescription", "你的硬币不够了！观看一段视频或前往商店获取更多硬币。"),
        ("OutOfCoinsPopupHeader", "硬币不足"),
        ("Paused", "已暂停"),
        ("PaymentDeclined", "付款被拒绝"),
        ("Phoenix", "凤凰"),
        ("PhoenixBoosters", "凤凰的增益卡"),
        ("PleaseEnableSocialPlatform", "请启用{[SOCIAL_PLATFORM]}以访问排行榜或成就。"),
        ("Promotion", "晋升！"),
        ("PurchaseFailedTransactionInProgress", "购买失败：另一笔交易正在进行中。"),
        ("PurchaseFailedTryAgain", "购买失败，请稍后再试。"),
        ("PurchaseInProgressPleaseWait", "正在购买，请稍候……"),
        ("PurchaseRestorationFailed", "恢复购买失败。"),
        ("PurchaseRestorationSuccess", "已成功恢复购买。"),
        ("PurchaseWillRemoveAdsDescription", "任意一次购买都会移除游戏中的广告！"),
        ("PurchasingUnavailable", "当前无法进行购买。"),
        ("QuitPopupHeader", "确定要退出游戏吗？"),
        ("Rate", "评分"),
        ("RateMenuContent", "你的评分能帮助我们把Vantorra做得更好。感谢你的支持！"),
        ("RateMenuHeader", "为我们评分"),
        ("Reaper", "死神"),
        ("ReaperBoosters", "死神的增益卡"),
        ("RepairKit", "维修包"),
        ("RestorePurchases", "恢复购买"),
        ("ReviveDescription", "还想继续战斗吗？你的坦克将带着部分生命值复活。"),
        ("RevivePopupHeader", "复活"),
        ("Scourge", "天灾"),
        ("SeasonalOffer", "季节特惠"),
        ("Second Lieutenant", "少尉"),
        ("Sergeant", "中士"),
        ("ShareMessage", "我在Vantorra里拿到了新的最高分，快来挑战我吧！"),
        ("Shockwave", "冲击波"),
        ("SocialPlatform", "{[SOCIAL_PLATFORM]}"),
        ("Stage", "阶段"),
        ("StageCleared", "阶段完成！"),
        ("Sudden Death", "决胜时刻"),
        ("Tesla", "特斯拉"),
        ("Throphies", "{[TROPHIES]}"),
        ("Thunderclap", "霹雳"),
        ("Tie", "平局"),
        ("Titan", "泰坦"),
        ("TitanBoosters", "泰坦的增益卡"),
        ("Today", "今天"),
        ("Uncle Sam", "山姆大叔"),
        ("UnlockPreviousTanksFirst", "请先解锁之前的坦克才能用硬币购买此坦克。"),
        ("Urban", "城市迷彩"),
        ("Venom", "毒液"),
        ("Victory", "胜利"),
        ("WaitingForOpponent", "正在等待对手……"),
        ("weMissYouCompetitive", "更多玩家在1vs1中等待你的挑战！"),
        ("weMissYouIncentive", "你的车库中有免费物品等待领取！"),
        ("weMissYouTraditional", "我们需要你帮助对抗敌方坦克！"),
        ("Winter War", "冬日战争"),
        ("Yes", "是"),
        ("SaveLostPopup", "你的存档似乎丢失了。要从云端恢复进度吗？"),
        ("SaveLostPopupConfirmation", "确定吗？当前的进度将被覆盖。"),
        ("SaveLostPopupConfirmationHeader", "请确认"),
        ("Success", "成功"),
        ("Ok", "确定"),
        ("SaveLostPopupCloudLoaded", "已读取云端存档。"),
        ("IAP/coins1Description", "获得1000枚硬币。"),
        ("IAP/coins1Name", "一袋硬币"),
        ("IAP/coins2Description", "获得3000枚硬币。"),
        ("IAP/coins2Name", "一箱硬币"),
        ("IAP/coins3Description", "获得7500枚硬币。"),
        ("IAP/coins3Name", "一车硬币"),
        ("IAP/coins4Description", "获得20000枚硬币。"),
        ("IAP/coins4Name", "一座金库"),
        ("IAP/vantorra.bargainpackDescription", "硬币加坦克的划算组合，物超所值。"),
        ("IAP/vantorra.bargainpackName", "超值礼包"),
        ("IAP/vantorra.coinsforlifepackDescription", "永久提高每日奖励的硬币数量。"),
        ("IAP/vantorra.coinsforlifepackName", "终身硬币礼包"),
        ("IAP/vantorra.megapackDescription", "海量硬币加两辆坦克，一次到位。"),
        ("IAP/vantorra.megapackName", "巨无霸礼包"),
        ("IAP/vantorra.supersaverpackDescription", "用更少的花费获得更多硬币。"),
        ("IAP/vantorra.supersaverpackName", "省钱礼包"),
        ("IAP/vantorra.unlockallpackDescription", "解锁全部坦克和全部关卡。"),
        ("IAP/vantorra.unlockallpackName", "全部解锁"),
        ("IAP/starterpackDescription", "小丑坦克加一袋硬币，助你轻松开局。"),
        ("IAP/starterpackName", "新手礼包"),
        ("IAP/tank1bundleDescription", "眼镜蛇坦克加一袋硬币。"),
        ("IAP/tank1bundleName", "眼镜蛇礼包"),
        ("IAP/tank1Description", "立即解锁眼镜蛇坦克。"),
        ("IAP/tank1Name", "眼镜蛇"),
        ("IAP/tank2Name", "小丑"),
        ("IAP/tank3bundleDescription", "凤凰坦克加一箱硬币。"),
        ("IAP/tank3bundleName", "凤凰礼包"),
        ("IAP/tank3Description", "立即解锁凤凰坦克。"),
        ("IAP/tank3Name", "凤凰"),
        ("IAP/tank4bundleDescription", "死神坦克加一箱硬币。"),
        ("IAP/tank4bundleName", "死神礼包"),
        ("IAP/tank4Description", "立即解锁死神坦克。"),
        ("IAP/tank4Name", "死神"),
        ("IAP/tank5bundleDescription", "泰坦坦克加一车硬币。"),
        ("IAP/tank5bundleName", "泰坦礼包"),
        ("IAP/tank5Description", "立即解锁泰坦坦克。"),
        ("IAP/tank5Name", "泰坦"),
        ("IAP/tank6bundleDescription", "猛犸坦克加一车硬币。"),
        ("IAP/tank6bundleName", "猛犸礼包"),
        ("IAP/tank6Description", "立即解锁猛犸坦克。"),
        ("IAP/tank6Name", "猛犸"),
        ("IAP/tank7Description", "立即解锁特斯拉坦克。"),
        ("IAP/tank7Name", "特斯拉"),
        ("What's New/General bug fixes", "修复了若干问题。"),
        ("What's New/General bug fixes alt", "修复了若干问题，并提升了游戏的稳定性。"),
        ("What's New/1.0.0 what's new text", "Vantorra正式上线！驾驶坦克翻山越岭，击败敌军和强大的首领。"),
        ("What's New/1.1 What's new", "新增关卡“冬日战争”，以及新的坦克涂装。"),
        ("What's New/Marketing text 1.3.2", "全新首领登场，快来挑战吧！"),
        ("What's New/What's new 1.3 text", "新增关卡“沙漠突袭”和“丛林巡逻”，以及首领连战模式。"),
        ("What's New/What's new 1.4.", "新增增益卡：空袭、维修包、圆锯、冲击波、地雷和力场。"),
        ("What's New/What's new 1.2 text", "新增每日奖励和军衔晋升。"),
        ("What's New/What's new 1.4.2 text", "新增关卡“碎月行动”：在低重力的月面上作战！"),
        ("What's New/What's new 1.4.4 text", "平衡性调整，并修复了若干问题。"),
        ("Store/Title", "Vantorra：山地坦克大战"),
        ("Store/Short Description", "驾驶坦克翻越山丘，击溃敌军，挑战强大的首领！"),
        ("Store/Description", "欢迎来到Vantorra！驾驶你的坦克穿越仲夏的草原、冰封的雪原、炽热的沙漠、茂密的丛林，直至月球表面。一路上敌方坦克和直升机会不断来袭，每个阶段的尽头都有一位强大的首领等着你。\n\n用赚到的硬币升级装甲、火炮和引擎，解锁八辆各具特色的坦克和多种涂装，收集增益卡并在战斗中释放空袭、力场、冲击波等强力技能。在首领连战模式中检验你的实力，从下士一路晋升为上将！\n\n如有问题或建议，请通过游戏设置页面中的反馈入口联系我们。"),
        ("Store/iTunes Subtitle", "山地坦克大战"),
        ("Store/Promotional Text", "全新关卡“碎月行动”现已上线！"),
        ("Achievements/Beat Boss: Thunderclap Name", "击败首领：霹雳"),
        ("Achievements/Beat Boss: Scourge Name", "击败首领：天灾"),
        ("Achievements/Beat Boss: Legion Name", "击败首领：军团"),
        ("Achievements/Beat Boss: Hellacopter Name", "击败首领：地狱直升机"),
        ("Achievements/Beat Boss: Armordillo Name", "击败首领：铁甲犰狳"),
        ("Achievements/Beat Boss: Hellabomber Name", "击败首领：地狱轰炸机"),
        ("Achievements/Highscore of 50 Name", "得分50"),
        ("Achievements/Highscore of 100 Name", "得分100"),
        ("Achievements/Highscore of 150 Name", "得分150"),
        ("Achievements/Highscore of 200 Name", "得分200"),
        ("Achievements/Beat Boss: Thunderclap Achieve", "击败首领霹雳。"),
        ("Achievements/Beat Boss: Scourge Achieve", "击败首领天灾。"),
        ("Achievements/Beat Boss: Legion Achieve", "击败首领军团。"),
        ("Achievements/Beat Boss: Hellacopter Achieve", "击败首领地狱直升机。"),
        ("Achievements/Beat Boss: Armordillo Achieve", "击败首领铁甲犰狳。"),
        ("Achievements/Beat Boss: Hellabomber Achieve", "击败首领地狱轰炸机。"),
        ("Achievements/Highscore of 50 Achieve", "在一局中得分超过50。"),
        ("Achievements/Highscore of 100 Achieve", "在一局中得分超过100。"),
        ("Achievements/Highscore of 150 Achieve", "在一局中得分超过150。"),
        ("Achievements/Highscore of 200 Achieve", "在一局中得分超过200。"),
        ("Achievements/Corporal Achieve", "晋升为下士。"),
        ("Achievements/Sergeant Achieve", "晋升为中士。"),
        ("Achievements/2nd Lieutenant Achieve", "晋升为少尉。"),
        ("Achievements/1st Lieutenant Achieve", "晋升为中尉。"),
        ("Achievements/Captain Achieve", "晋升为上尉。"),
        ("Achievements/Major Achieve", "晋升为少校。"),
        ("Achievements/Lieutenant Colonel Achieve", "晋升为中校。"),
        ("Achievements/Colonel Achieve", "晋升为上校。"),
        ("Achievements/Brigadier General Achieve", "晋升为准将。"),
        ("Achievements/Major General Achieve", "晋升为少将。"),
        ("Achievements/Lieutenant General Achieve", "晋升为中将。"),
        ("Achievements/General Achieve", "晋升为上将。"),
        ("Achievements/Beat Boss: Thunderclap Achieved", "你击败了首领霹雳！"),
        ("Achievements/Beat Boss: Scourge Achieved", "你击败了首领天灾！"),
        ("Achievements/Beat Boss: Legion Achieved", "你击败了首领军团！"),
        ("Achievements/Beat Boss: Hellacopter Achieved", "你击败了首领地狱直升机！"),
        ("Achievements/Beat Boss: Armordillo Achieved", "你击败了首领铁甲犰狳！"),
        ("Achievements/Beat Boss: Hellabomber Achieved", "你击败了首领地狱轰炸机！"),
        ("Achievements/Highscore of 50 Achieved", "你在一局中得分超过了50！"),
        ("Achievements/Highscore of 100 Achieved", "你在一局中得分超过了100！"),
        ("Achievements/Highscore of 150 Achieved", "你在一局中得分超过了150！"),
        ("Achievements/Highscore of 200 Achieved", "你在一局中得分超过了200！"),
        ("Achievements/Corporal Achieved", "你已晋升为下士！"),
        ("Achievements/Sergeant Achieved", "你已晋升为中士！"),
        ("Achievements/2nd Lieutenant Achieved", "你已晋升为少尉！"),
        ("Achievements/1st Lieutenant Achieved", "你已晋升为中尉！"),
        ("Achievements/Captain Achieved", "你已晋升为上尉！"),
        ("Achievements/Major Achieved", "你已晋升为少校！"),
        ("Achievements/Lieutenant General Achieved", "你已晋升为中将！"),
        ("Achievements/Colonel Achieved", "你已晋升为上校！"),
        ("Achievements/Brigadier General Achieved", "你已晋升为准将！"),
        ("Achievements/Major General Achieved", "你已晋升为少将！"),
        ("Achievements/Corporal", "下士"),
        ("Achievements/Sergeant", "中士"),
        ("Achievements/Second Lieutenant", "少尉"),
        ("Achievements/First Lieutenant", "中尉"),
        ("Achievements/Captain", "上尉"),
        ("Achievements/Major", "少校"),
        ("Achievements/Lieutenant Colonel", "中校"),
        ("Achievements/Colonel", "上校"),
        ("Achievements/Brigadier General", "准将"),
        ("Achievements/Major General", "少将"),
        ("Achievements/Lieutenant General", "中将"),
        ("Achievements/General", "上将"),
        ("Leaderboards/Midsummer Siege", "仲夏围城排行榜"),
        ("Leaderboards/Winter War", "冬日战争排行榜"),
        ("Leaderboards/Desert Assault", "沙漠突袭排行榜"),
        ("Leaderboards/Jungle Patrol", "丛林巡逻排行榜"),
        ("Leaderboards/Moon Breaker", "碎月行动排行榜"),
        ("Leaderboards/BossRush", "首领连战排行榜"),
        ("Screenshots/Screenshot_1", "驾驶坦克翻山越岭！"),
        ("Screenshots/Screenshot_2", "击败强大的首领"),
        ("Screenshots/Screenshot_3", "升级装甲、火炮和引擎"),
        ("Screenshots/Screenshot_4", "解锁八辆各具特色的坦克"),
        ("Screenshots/Screenshot_5", "五个风格迥异的战场"),
        ("Screenshots/Sreenshot_alt_1", "山丘上的坦克大战"),
        ("Screenshots/Sreenshot_alt_2", "首领来袭！"),
        ("Screenshots/Sreenshot_alt_3", "收集增益卡"),
        ("Screenshots/Sreenshot_alt_4", "召唤空袭"),
        ("Screenshots/Sreenshot_alt_5", "用力场挡住炮弹"),
        ("Screenshots/Sreenshot_alt_6", "冲击波掀翻敌人"),
        ("Screenshots/Sreenshot_alt_7", "在冰封的雪原作战"),
        ("Screenshots/Sreenshot_alt_8", "穿越炽热的沙漠"),
        ("Screenshots/Sreenshot_alt_9", "深入茂密的丛林"),
        ("Screenshots/Sreenshot_alt_10", "在月面低重力中战斗"),
        ("Screenshots/Sreenshot_alt_11", "挑战首领连战"),
        ("Screenshots/Sreenshot_alt_12", "从下士晋升为上将"),
        ("Screenshots/Screenshot_alt_13", "为坦克换上新涂装"),
        ("Screenshots/Screenshot_alt_14", "每日登录领取奖励"),
        ("Fonts/Archive SDF_Gradient", "WenQuanYi Micro Hei"),
        ("Fonts/Archive SDF_large", "WenQuanYi Micro Hei"),
        ("Fonts/Archive SDF_medium", "WenQuanYi Micro Hei"),
        ("Fonts/Archive SDF_small", "WenQuanYi Micro Hei"),
        ("Fonts/MrB_bossnames", "WenQuanYi Micro Hei"),
        ("Fonts/MrB_bossrush", "WenQuanYi Micro Hei"),
        ("Fonts/MrB_desertassault", "WenQuanYi Micro Hei"),
        ("Fonts/MrB_Gradient", "WenQuanYi Micro Hei"),
        ("Fonts/MrB_junglepatrol", "WenQuanYi Micro Hei"),
        ("Fonts/MrB_logofont", "WenQuanYi Micro Hei"),
        ("Fonts/MrB_midsummersiege", "WenQuanYi Micro Hei"),
        ("Fonts/MrB_moonbreaker", "WenQuanYi Micro Hei"),
        ("Fonts/MrB_winterwar", "WenQuanYi Micro Hei"),
        ("Sprites/LanguageFlag", "ui/flag/zh-Hans"),
        // the main menu's and the garage's own captions
        ("Arena", "竞技场"),
        ("Start", "开始"),
        ("Unlock", "解锁"),
        ("Settings", "设置"),
        ("Sound", "音效"),
        ("Language", "语言"),
        ("LanguageName", "简体中文"),
        ("FollowUs", "关注我们"),
        ("Quit", "退出"),
        ("Notice", "提示"),
        ("GameService", "游戏服务"),
        ("Garage", "车库"),
        ("Go", "出发"),
        ("Upgrades", "升级"),
        ("Paint", "涂装"),
        ("Logo/NameLeft", "VAN"),
        ("Logo/NameRight", "TORRA"),
        ("Logo/Subtitle", "山地坦克大战"),
        // the player's name in the screen previews
        ("SamplePlayerName", "指挥官"),
        // the saved game's notices on the main menu
        ("SaveRestoredFromBackup", "存档文件已损坏，已恢复为上一次保存的进度。"),
        ("SaveResetAfterDamage", "存档文件已损坏且无法恢复，游戏进度已重新开始。"),
        ("SaveValuesDropped", "存档中有个别数值无法读取，已改用默认值，其余进度均已保留。"),
        ("SaveFailed", "无法保存游戏进度（磁盘已满或文件夹只读）。进度暂存于内存中，游戏会在下次保存时重试。"),
        // the game's own achievements and leaderboards views
        ("Achievements/Beat Boss: Laserjaw Name", "击败首领：激光颚"),
        ("Achievements/Beat Boss: Laserjaw Achieve", "击败首领激光颚。"),
        ("Achievements/Beat Boss: Laserjaw Achieved", "你击败了首领激光颚！"),
        ("Achievements/Lieutenant Colonel Achieved", "你已晋升为中校！"),
        ("Achievements/General Achieved", "你已晋升为上将！"),
        ("AchievementsTitle", "成就"),
        ("LeaderboardsTitle", "排行榜"),
        ("AchievementReachedOn", "已达成：{[DATE]}"),
        ("ArenaRating", "竞技场奖杯"),
        // the shops' price buttons while no store is connected
        ("NotForSale", "暂不可购买"),
        // the controls panel of the first run
        ("ControlsHintTitle", "操作说明"),
        ("ControlsHintDrive", "A / D、方向键：驾驶"),
        ("ControlsHintFire", "空格键：开火"),
        ("ControlsHintBooster", "B 键：使用增益卡"),
        ("ControlsHintPause", "Esc 键：暂停"),
        ("ControlsHintButtons", "也可以点按屏幕上的这些按钮"),
        ("Sprites/LoadingLogo", "ui/loading/logo"),
        ("Sprites/LoadingLogoShadow", "ui/loading/logoShadow"),
        ("Sprites/LoadingLogoTank", "ui/loading/logoTank"),
    };

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below Table.
    /// Moved above it, Build would receive null and the class would fail to initialise.
    /// </summary>
    private static readonly Dictionary<string, string> Map = Build(Table);
    /// <summary>
    /// Built together with the Chinese map, whichever language is in use, so switching language
    /// only changes which map is asked first and loads nothing.
    /// </summary>
    private static readonly Dictionary<string, string> EnglishMap = Build(LocEnglish.Table);

    /// <summary>
    /// Turns a table into a map for lookup by key. It runs only from the two field initialisers
    /// above, so an exception here surfaces as a TypeInitializationException at the first use of
    /// the class, and every later use fails the same way.
    /// </summary>
    private static Dictionary<string, string> Build((string Key, string Text)[] table)
    {
        // Ordinal comparison makes keys match character by character, whatever the system's
        // culture: "Ok" is found and "OK" is not. Spaces, slashes and odd spellings are part of a
        // key, so "Corporal" and "Achievements/Corporal" are two separate entries. The table's
        // length as starting capacity avoids regrowth while filling.
        var map = new Dictionary<string, string>(table.Length, StringComparer.Ordinal);
        // Add, unlike the indexer, throws on a key that is already present. A key entered twice in
        // one table thus stops the class from loading instead of letting the later text silently
        // replace the earlier one.
        foreach (var (key, text) in table) map.Add(key, text);
        return map;
    }

    /// <summary>One runtime's language, the language its command line forces, and who listens.</summary>
    private sealed class State
    {
        /// <summary>
        /// Starts as Chinese, the enum's zero value. Only SetLanguage writes it, so that a change
        /// is followed by the label refresh and the event.
        /// </summary>
        public GameLanguage Language;
        /// <summary>
        /// Null means that no language was forced. It is kept apart from Language: storing a value
        /// here switches nothing, and SetLanguage leaves it as it is.
        /// </summary>
        public GameLanguage? LaunchLanguage;
        /// <summary>
        /// Handlers are held by the state of one runtime, so a switch in one runtime does not call
        /// the listeners of another.
        /// </summary>
        public event Action<GameLanguage>? Changed;
        /// <summary>
        /// An event can only be invoked from inside the type that declares it, which is why
        /// SetLanguage goes through this method. With no handlers the event is null and the call
        /// does nothing.
        /// </summary>
        public void Raise() => Changed?.Invoke(Language);
    }

    /// <summary>
    /// Looked up afresh at each access, because the current runtime can change while this static
    /// class lives on. It is null when there is no runtime: readers fall back to a default, while
    /// the setters throw. Holding the result in a static field would tie every runtime to the first
    /// one's language.
    /// </summary>
    private static State? Mine => Runtime.CurrentOrNull?.Services.Get<State>();

    /// <summary>The languages in the order the language screen offers them.</summary>
    public static readonly GameLanguage[] Languages = { GameLanguage.Chinese, GameLanguage.English };

    /// <summary>The current runtime's language; Chinese without a runtime.</summary>
    public static GameLanguage Language => Mine?.Language ?? GameLanguage.Chinese;

    /// <summary>
    /// Switches the current runtime's language: every keyed label looks its text up again at
    /// once, and <see cref="LanguageChanged"/> tells the screens that set texts in code.
    /// </summary>
    public static void SetLanguage(GameLanguage language)
    {
        // Throws instead of ignoring the call, since without a runtime there is nowhere to keep
        // the choice and it would be lost unnoticed. The state is held in a local so that the
        // steps below work on the same one.
        var s = Mine ?? throw new InvalidOperationException("no runtime: the language belongs to one");
        // Choosing the language already in use ends here: no labels are refreshed and no listener
        // is called. Code that needs its texts set for the first time must therefore do that
        // itself and not rely on the event.
        if (s.Language == language) return;
        // Must come before the refresh, because a label's new lookup goes through Get, which reads
        // this field. The other way round, labels would fetch the old language's text again.
        s.Language = language;
        // Comes before the event, so listeners run when the keyed labels have already been
        // refreshed. If this throws, the language stays changed but the listeners are not told.
        Vantorra.Engine.Widgets.Localization.Refresh();
        // Handlers run synchronously, before SetLanguage returns. An exception in one of them
        // reaches the caller and keeps the handlers after it from being called.
        s.Raise();
    }

    /// <summary>Called after every language switch of the current runtime, with the new language.</summary>
    public static event Action<GameLanguage> LanguageChanged
    {
        // The handler joins the runtime that is current at this moment. Without a runtime the
        // subscription is dropped silently, so subscribe only once one exists.
        add { if (Mine is { } s) s.Changed += value; }
        // Acts on the runtime that is current now, so unsubscribe while the runtime used for
        // subscribing is still the current one. Removing a handler that was not added does
        // nothing.
        remove { if (Mine is { } s) s.Changed -= value; }
    }

    /// <summary>The language the command line asked for (<c>--lang</c>), which wins over the saved one for this launch.</summary>
    public static GameLanguage? LaunchLanguage
    {
        // Null has two causes here: there is no runtime, or no language was forced. Callers cannot
        // tell them apart from this value.
        get => Mine?.LaunchLanguage;
        set
        {
            // Stricter than the getter: a forced language set before a runtime exists would have
            // nowhere to go, so the call fails loudly. Create the runtime first.
            var s = Mine ?? throw new InvalidOperationException("no runtime: the language belongs to one");
            // Only records the request; Language and the labels stay as they were. Whoever starts
            // the game has to pass the value to SetLanguage for it to take effect, and assigning
            // null clears it.
            s.LaunchLanguage = value;
        }
    }

    /// <summary>The short code of a language as saved and as <c>--lang</c> takes it.</summary>
    public static string Code(GameLanguage language) => language == GameLanguage.English ? "en" : "zh";

    /// <summary>The language of a code; null for anything else.</summary>
    public static GameLanguage? FromCode(string? code) => code switch
    {
        "zh" => GameLanguage.Chinese,
        "en" => GameLanguage.English,
        _ => null,
    };

    /// <summary>The text of a key in one language: English falls back to the Chinese text (logged); null when neither has the key.</summary>
    public static string? Lookup(string? mTerm, GameLanguage language)
        => Lookup(mTerm, language == GameLanguage.English ? EnglishMap : null);

    /// <summary>The text of a key in a second table, else its Chinese text (a key the second table lacks is logged); null when neither has it.</summary>
    internal static string? Lookup(string? mTerm, IReadOnlyDictionary<string, string>? second)
    {
        // A dictionary lookup with a null key throws, so null is answered here as an unknown key,
        // without a log line.
        if (mTerm is null) return null;
        // The second table is null when Chinese is asked for, which skips this step. A key that is
        // present with an empty text counts as found, so the empty text is returned and the
        // Chinese one is not used.
        if (second is not null && second.TryGetValue(mTerm, out var translated)) return translated;
        // Neither table has the key. Nothing is logged at this point: the null tells the caller,
        // and Get writes the log line itself, so a key missing everywhere is logged once per Get
        // and not twice.
        if (!Map.TryGetValue(mTerm, out var chinese)) return null;
        // Reached only when the Chinese table has the key. With a second table given, that means
        // the translation is missing; without one, Chinese was what the caller wanted and there is
        // nothing to report. The line is written again at each such lookup, so a label that asks
        // often also logs often.
        if (second is not null) Log.Info(MissingLogPrefix + mTerm);
        return chinese;
    }

    /// <summary>The whole Chinese table, key to text (keys are case-sensitive).</summary>
    public static IReadOnlyDictionary<string, string> dict => Map;

    /// <summary>Every entry of the Chinese table in table order.</summary>
    public static IEnumerable<KeyValuePair<string, string>> Entries
    {
        // An iterator: nothing runs until the caller enumerates, and each enumeration starts again
        // from the first entry.
        get
        {
            // Walks the array and not the map, because a Dictionary does not promise to enumerate
            // in the order of insertion.
            foreach (var (key, text) in Table) yield return new KeyValuePair<string, string>(key, text);
        }
    }

    /// <summary>
    /// Counts the Chinese table only. It equals the size of the map too, since Build rejects
    /// duplicate keys.
    /// </summary>
    public static int Count => Table.Length;

    /// <summary>
    /// Asks the Chinese map only, whatever the current language, so a key found just in the English
    /// table gives false although Lookup would return its English text. Null gives false instead of
    /// the exception ContainsKey would throw.
    /// </summary>
    public static bool Contains(string? key) => key is not null && Map.ContainsKey(key);

    /// <summary>
    /// The text stored under <paramref name="mTerm"/> in the current language. A key the English
    /// table lacks shows its Chinese text; a key no table has is logged and comes back unchanged,
    /// so the screen shows the key rather than nothing.
    /// </summary>
    public static string Get(string? mTerm)
    {
        // The pattern tests for null only, so an empty text is returned as a valid result.
        // Placeholders come back untouched: "ArmorUpgradeDescription" still contains "{[LEVEL]}"
        // and the caller must fill it in.
        if (Lookup(mTerm, Language) is { } text) return text;
        // Lookup was silent in this case, so this is the key's only log line for the call. For a
        // null key the line consists of the prefix alone.
        Log.Info(MissingLogPrefix + mTerm);
        // The result is never null, so callers can use it directly: an unknown key "Foo" comes
        // back as "Foo", and a null key as an empty string.
        return mTerm ?? "";
    }
}

/// <summary>Hands the text table of the current language to the widgets' labels.</summary>
internal sealed class LocManagerLocalizer : Vantorra.Engine.Widgets.ILocalizer
{
    /// <summary>
    /// One shared instance is enough because the class holds no state; the language is read from
    /// the current runtime at each call.
    /// </summary>
    public static readonly LocManagerLocalizer Instance = new();
    /// <summary>
    /// Passes through Get, so a label asking again after a switch receives the new language's text,
    /// and missing keys are logged and shown as they are.
    /// </summary>
    public string Get(string key) => LocManager.Get(key);
    /// <summary>
    /// Number formatting is left to TextFormat; the text tables are not consulted here.
    /// </summary>
    public string Number(int value) => TextFormat.Number(value);
}

/// <summary>Hands one language's table to a label whatever the current language is (the language screen's choices).</summary>
internal sealed class FixedLanguageLocalizer : Vantorra.Engine.Widgets.ILocalizer
{
    /// <summary>
    /// Indexed by the enum's numeric value, so the order must follow GameLanguage: Chinese at 0,
    /// English at 1. Swapping the two would show each language's choices in the other language.
    /// </summary>
    private static readonly FixedLanguageLocalizer[] Each = { new(GameLanguage.Chinese), new(GameLanguage.English) };
    /// <summary>
    /// Fixed at construction, so a label using this instance gets the same language back when
    /// SetLanguage refreshes the labels.
    /// </summary>
    private readonly GameLanguage language;

    /// <summary>
    /// Private, so instances come only from the array above and For returns the same object each
    /// time for a given language.
    /// </summary>
    private FixedLanguageLocalizer(GameLanguage language) => this.language = language;

    /// <summary>
    /// A value without an entry in the array, such as 2, throws IndexOutOfRangeException, so a new
    /// enum member needs its entry added at the matching position.
    /// </summary>
    public static FixedLanguageLocalizer For(GameLanguage language) => Each[(int)language];

    /// <summary>
    /// Goes to Lookup and not to Get, since Get would use the runtime's language. The English
    /// instance still falls back to Chinese, with a log line, for an untranslated key. A key in
    /// neither table is shown as itself, as in Get, but without being logged.
    /// </summary>
    public string Get(string key) => LocManager.Lookup(key, language) ?? key;
}
