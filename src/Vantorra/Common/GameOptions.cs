using System.Globalization;

namespace Vantorra.Common;

/// <summary>Where a launch starts.</summary>
public enum StartPoint { Auto = 0, Menu = 1, Garage = 2, Run = 3 }

/// <summary>The command line of both hosts, parsed once.</summary>
public sealed class GameOptions
{
    public int Seed = 1;
    public string? DataDir;
    /// <summary>"adventure", "bossrush" or "arena"; null when not given.</summary>
    public string? Mode;
    public int? Level;
    public int? Tank;
    /// <summary>The booster card a run starts with (its id in the content); null when not given.</summary>
    public string? Booster;
    /// <summary>Its level as the garage shows it, 1 to <see cref="BoosterLevels"/>; null when not given.</summary>
    public int? BoosterLevel;
    /// <summary>The player's arena rating for this launch (saved like any rating change).</summary>
    public int? Rating;
    public StartPoint Start = StartPoint.Auto;
    public bool Autoplay;
    /// <summary>With <see cref="Autoplay"/>: the bot plays like a newcomer (<c>--autoplay newcomer</c>).</summary>
    public bool AutoplayNewcomer;
    /// <summary>The arena opponent stands still: no brain drives or fires it.</summary>
    public bool StillOpponent;
    public float? Seconds;
    public string? Screenshot;
    public float At = 2f;
    /// <summary>--at was given (the headless host then stops there and says what the frame shows).</summary>
    public bool AtGiven;
    /// <summary>--real-time: --at and --seconds count real time, which runs on while game time stands still.</summary>
    public bool AtRealTime;
    public int WindowWidth = 1280, WindowHeight = 720;
    public bool Fullscreen;
    public bool Mute;
    public string? Font;
    /// <summary>--lang: the language of this launch, over the saved choice (and not saved); null when not given.</summary>
    public GameLanguage? Language;
    public string? ExportAudio;
    /// <summary>
    /// --exit-at-menu (desktop): exit after the first frame that shows the main menu ready for
    /// the player, printing how long the launch took (start-up timing).
    /// </summary>
    public bool ExitAtMenu;
    /// <summary>--start-trace (desktop): print a timeline of the launch up to the first main-menu frame.</summary>
    public bool StartTrace;
    /// <summary>
    /// --frame-stats [S] (desktop): on exit, print the bytes the main thread allocated per frame
    /// over the frames after S seconds (default 60) of game time, and the gen-0 collections; null
    /// when not given.
    /// </summary>
    public float? FrameStatsAfter;
    /// <summary>The warm-up of --frame-stats when no seconds follow it.</summary>
    public const float FrameStatsDefaultAfter = 60f;
    /// <summary>
    /// Where the synthesised sounds are cached between starts: --sound-cache, else the hosts
    /// set the user's cache folder (<see cref="SoundBank.CacheFolder(string?)"/>); without it
    /// the sounds are made afresh in memory.
    /// </summary>
    public string? SoundCacheDir;
    /// <summary>
    /// Whether the launch is shown and heard (the runtime's <c>Presentation</c>); not a flag: the
    /// console host, which draws and plays nothing, turns it off.
    /// </summary>
    public bool Presentation = true;
    /// <summary>The showcase scene instead of the game (a check of the drawing pipeline).</summary>
    public bool Showcase;
    /// <summary>A menu screen shown over the showcase backdrop with sample numbers (a look at the screens).</summary>
    public string? Screen;
    /// <summary>What the garage opens on when the launch starts there: upgrade, paint, locked, offer, boosters, shop or bundle.</summary>
    public string? Garage;
    /// <summary>What the main menu opens on when the launch starts there: achievements or leaderboard.</summary>
    public string? MenuView;
    public bool Help;
    /// <summary>
    /// The time server asked once at start, "HOST" or "HOST:PORT"; null when --time-server was not
    /// given (the hosts then choose, see <see cref="ChooseTimeServer"/>), empty for none.
    /// </summary>
    public string? TimeServer;

    /// <summary>The environment variable that names the time server when the flag does not.</summary>
    public const string TimeServerVariable = "VANTORRA_TIME_SERVER";
    /// <summary>The desktop host's time server when neither the flag nor the variable names one.</summary>
    public const string PublicTimeServer = "pool.ntp.org";
    /// <summary>The NTP port, taken when the server is given without one.</summary>
    public const int TimeServerPort = 123;

    /// <summary>The views <c>--garage</c> takes.</summary>
    /// <summary>How many levels a booster card has (the garage shows them as 1 to 15).</summary>
    public const int BoosterLevels = 15;

    public static readonly string[] GarageViews = { "upgrade", "paint", "locked", "offer", "boosters", "shop", "bundle" };

    /// <summary>The views <c>--menu</c> takes.</summary>
    public static readonly string[] MenuViews = { "achievements", "leaderboard", "settings", "followus", "language" };

    public const string Usage =
        "usage: vantorra [options]\n" +
        "  --seed N                     seed of the random source (default 1)\n" +
        "  --data-dir DIR               where the saved game lives\n" +
        "  --sound-cache DIR            where the made sounds are kept between starts (default: the user's cache folder)\n" +
        "  --mode adventure|bossrush|arena\n" +
        "  --level N                    level index, 0 to 4\n" +
        "  --tank N                     tank index, 0 to 7\n" +
        "  --booster ID                 a run starts with this booster card (e.g. tank0RepairKit); without\n" +
        "                               --tank, on a tank that carries it\n" +
        "  --booster-level N            with --booster: the card's level, 1 to 15 (default: the saved one)\n" +
        "  --rating N                   the player's arena rating (trophies) before the launch\n" +
        "  --still-opponent             with --mode arena: the opponent stands still (pictures of the\n" +
        "                               clock and of sudden death)\n" +
        "  --start menu|garage|run      where to start (default: by the start-up rules)\n" +
        "  --garage upgrade|paint|locked|offer|boosters|shop|bundle  with --start garage: open on the paint\n" +
        "                               tab, the first locked tank, the free upgrade offer, the booster\n" +
        "                               cards, the coin shop or the bundle offer\n" +
        "                               (default: the upgrade tab)\n" +
        "  --menu achievements|leaderboard|settings|followus|language  with --start menu: open the achievements,\n" +
        "                               the leaderboard, the settings, the follow-us popup over them or\n" +
        "                               the language screen\n" +
        "  --autoplay                   a built-in bot drives, fires and uses boosters\n" +
        "  --autoplay newcomer          the bot plays like a newcomer: holds right, taps fire four times\n" +
        "                               a second without aiming, no boosters\n" +
        "  --seconds S                  headless: run S seconds of game time, print the summary; desktop:\n" +
        "                               exit after S seconds of game time\n" +
        "  --screenshot FILE --at S     desktop: save the frame at game time S as PNG and exit\n" +
        "  --at S                       headless: stop at game time S; the summary lists what it shows\n" +
        "  --real-time                  with --at or --seconds: count real time, which runs on while game\n" +
        "                               time stands still (the stage reward panel, the boss intro)\n" +
        "  --window WxH                 window size (default 1280x720)\n" +
        "  --fullscreen                 start in full screen\n" +
        "  --mute                       no sound\n" +
        "  --font FILE                  the Chinese font to use\n" +
        "  --lang zh|en                 the language of this launch (Chinese or English), over the saved\n" +
        "                               choice, which it leaves as it is\n" +
        "  --export-audio DIR           write every sound and music piece as WAV files and exit\n" +
        "  --exit-at-menu               desktop: exit once the main menu is ready, printing the start-up time\n" +
        "  --start-trace                desktop: print a timeline of the launch up to the main menu\n" +
        "  --frame-stats [S]            desktop: on exit, print the managed bytes allocated per frame on the\n" +
        "                               main thread over the frames after S seconds of game time (default\n" +
        "                               60; --real-time: real time), and the gen-0 collections meanwhile\n" +
        "  --showcase                   show the drawing showcase instead of the game; with --tank, that tank's\n" +
        "                               gun firing at targets on a range\n" +
        "  --screen NAME                show a menu screen over the showcase: hud, boss, arena, pause, revive,\n" +
        "                               outofcoins, gameover, newbest, promotion, popup, commercial, coins,\n" +
        "                               arenaover, stage\n" +
        "  --time-server HOST[:PORT]    ask this NTP server for the time once at start (port 123 unless\n" +
        "                               given); also VANTORRA_TIME_SERVER; an empty name asks none. The\n" +
        "                               desktop host asks pool.ntp.org by default, the headless host none\n" +
        "  --help                       this text\n";

    /// <summary>Parses the arguments; throws <see cref="OptionsException"/> with a clear message on bad input.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count) throw new OptionsException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--seed": o.Seed = ParseInt(a, Next(), int.MinValue, int.MaxValue); break;
                case "--data-dir": o.DataDir = FolderValue(a, Next()); break;
                case "--sound-cache": o.SoundCacheDir = FolderValue(a, Next()); break;
                case "--mode":
                {
                    string m = Next();
                    if (m is not ("adventure" or "bossrush" or "arena"))
                        throw new OptionsException($"--mode: \"{m}\" is not one of adventure, bossrush, arena");
                    o.Mode = m;
                    break;
                }
                case "--level": o.Level = ParseInt(a, Next(), 0, 4); break;
                case "--tank": o.Tank = ParseInt(a, Next(), 0, int.MaxValue); break; // the hosts bound it by the content's tanks
                case "--booster":
                {
                    string b = Next();
                    if (string.IsNullOrWhiteSpace(b) || b.StartsWith("--", StringComparison.Ordinal))
                        throw new OptionsException($"--booster needs a booster id, not \"{b}\"");
                    o.Booster = b; // the hosts check it against the content's boosters
                    break;
                }
                case "--booster-level": o.BoosterLevel = ParseInt(a, Next(), 1, BoosterLevels); break;
                case "--rating": o.Rating = ParseInt(a, Next(), 0, 1000000); break;
                case "--start":
                {
                    string s = Next();
                    o.Start = s switch
                    {
                        "menu" => StartPoint.Menu,
                        "garage" => StartPoint.Garage,
                        "run" => StartPoint.Run,
                        _ => throw new OptionsException($"--start: \"{s}\" is not one of menu, garage, run"),
                    };
                    break;
                }
                case "--autoplay":
                    o.Autoplay = true;
                    // the bot's style is an optional word after the flag
                    if (i + 1 < args.Count && args[i + 1] == "newcomer")
                    {
                        o.AutoplayNewcomer = true;
                        i++;
                    }
                    break;
                case "--still-opponent": o.StillOpponent = true; break;
                case "--seconds": o.Seconds = ParseFloat(a, Next(), 0f, 86400f); break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--at": o.At = ParseFloat(a, Next(), 0f, 86400f); o.AtGiven = true; break;
                case "--real-time": o.AtRealTime = true; break;
                case "--window":
                {
                    string w = Next();
                    var parts = w.Split('x', 'X');
                    if (parts.Length != 2) throw new OptionsException($"--window: \"{w}\" is not WIDTHxHEIGHT");
                    o.WindowWidth = ParseInt(a, parts[0], 320, 16384);
                    o.WindowHeight = ParseInt(a, parts[1], 240, 16384);
                    break;
                }
                case "--fullscreen": o.Fullscreen = true; break;
                case "--mute": o.Mute = true; break;
                case "--font": o.Font = Next(); break;
                case "--lang":
                {
                    string l = Next();
                    o.Language = LocManager.FromCode(l) ?? throw new OptionsException($"--lang: \"{l}\" is not one of zh, en");
                    break;
                }
                case "--export-audio": o.ExportAudio = Next(); break;
                case "--exit-at-menu": o.ExitAtMenu = true; break;
                case "--start-trace": o.StartTrace = true; break;
                case "--frame-stats":
                    o.FrameStatsAfter = FrameStatsDefaultAfter;
                    // the warm-up is an optional number after the flag
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.FrameStatsAfter = ParseFloat(a, Next(), 0f, 86400f);
                    break;
                case "--showcase": o.Showcase = true; break;
                case "--screen": o.Screen = Next(); break;
                case "--garage":
                {
                    string g = Next();
                    if (Array.IndexOf(GarageViews, g) < 0) throw new OptionsException($"--garage: \"{g}\" is not one of {string.Join(", ", GarageViews)}");
                    o.Garage = g;
                    break;
                }
                case "--menu":
                {
                    string m = Next();
                    if (Array.IndexOf(MenuViews, m) < 0) throw new OptionsException($"--menu: \"{m}\" is not one of {string.Join(", ", MenuViews)}");
                    o.MenuView = m;
                    break;
                }
                case "--time-server":
                {
                    string t = Next().Trim();
                    if (t.StartsWith("--", StringComparison.Ordinal)) throw new OptionsException($"--time-server needs a host name before the next option \"{t}\"");
                    if (t.Length > 0) ParseTimeServer(t); // a bad port is refused here, not at the first query
                    o.TimeServer = t;
                    break;
                }
                case "--help" or "-h": o.Help = true; break;
                default: throw new OptionsException($"unknown option \"{a}\"");
            }
        }
        if (o.BoosterLevel is not null && o.Booster is null) throw new OptionsException("--booster-level needs --booster");
        return o;
    }

    /// <summary>
    /// The time server of a launch: the flag's value, else the environment variable's, else the
    /// host's default. An empty or blank result means no server is asked (null).
    /// </summary>
    public static string? ChooseTimeServer(string? flag, string? environment, string? hostDefault)
    {
        string? chosen = flag ?? environment ?? hostDefault;
        return string.IsNullOrWhiteSpace(chosen) ? null : chosen.Trim();
    }

    /// <summary>
    /// Splits "HOST", "HOST:PORT", "[IPv6]" or "[IPv6]:PORT" (a bare IPv6 address takes the NTP
    /// port). Throws <see cref="OptionsException"/> for an empty host or a port outside 1..65535.
    /// </summary>
    public static (string host, int port) ParseTimeServer(string server)
    {
        string s = server.Trim();
        string host = s;
        string? port = null;
        if (s.StartsWith('['))
        {
            int close = s.IndexOf(']', StringComparison.Ordinal);
            if (close < 0) throw new OptionsException($"--time-server: \"{server}\" has no closing ']'");
            host = s[1..close];
            string rest = s[(close + 1)..];
            if (rest.Length > 0)
            {
                if (rest[0] != ':') throw new OptionsException($"--time-server: \"{server}\" is not [ADDRESS]:PORT");
                port = rest[1..];
            }
        }
        else if (s.IndexOf(':', StringComparison.Ordinal) is int colon and >= 0 && colon == s.LastIndexOf(':'))
        {
            host = s[..colon];
            port = s[(colon + 1)..];
        }
        if (host.Length == 0) throw new OptionsException($"--time-server: \"{server}\" has no host name");
        return (host, port is null ? TimeServerPort : ParseInt("--time-server", port, 1, 65535));
    }

    /// <summary>A folder given on the command line: not empty, not the next flag, not a file.</summary>
    private static string FolderValue(string flag, string v)
    {
        if (string.IsNullOrWhiteSpace(v)) throw new OptionsException($"{flag} needs a folder, not an empty text");
        if (v.StartsWith("--", StringComparison.Ordinal)) throw new OptionsException($"{flag} needs a folder before the next option \"{v}\"");
        if (File.Exists(v)) throw new OptionsException($"{flag}: \"{v}\" is a file, not a folder");
        return v;
    }

    private static int ParseInt(string flag, string v, int min, int max)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            throw new OptionsException($"{flag}: \"{v}\" is not a whole number");
        if (n < min || n > max) throw new OptionsException($"{flag}: {n} is outside {min}..{max}");
        return n;
    }

    private static float ParseFloat(string flag, string v, float min, float max)
    {
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
            throw new OptionsException($"{flag}: \"{v}\" is not a number");
        if (f < min || f > max) throw new OptionsException($"{flag}: {f} is outside {min}..{max}");
        return f;
    }
}

public sealed class OptionsException : Exception
{
    public OptionsException(string message) : base(message) { }
}
