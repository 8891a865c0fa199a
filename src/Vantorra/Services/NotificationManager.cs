using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vantorra.Engine;
using Vantorra.Player;

namespace Vantorra.Services;

/// <summary>A local notification: what it says and when it falls due (local time).</summary>
public sealed record LocalNotification(string Type, int Id, string Title, string Text, DateTime FireTime);

/// <summary>
/// Local notifications. At most one is pending per type: scheduling a type replaces the pending
/// one. The desktop has no notification service of the system, so the schedule is kept in the
/// data folder ("notifications.json") and a notification that falls due is handed to
/// <see cref="Shown"/> (the menu's in-game notice) while the game runs; of those that fell due
/// while the game was closed only the latest is shown at the next start. Shown or outdated
/// entries leave the schedule. Tapping a notice is opening the app from that notification.
/// </summary>
internal sealed class NotificationManager : Manager<NotificationManager>
{
    public const string Title = "Vantorra";
    public const string FileName = "notifications.json";

    /// <summary>The reminder types; every start replaces the pending one by one picked at random.</summary>
    public static readonly string[] Reminders = { "weMissYouTraditional", "weMissYouIncentive", "weMissYouCompetitive" };

    /// <summary>How long after a start the reminder falls due.</summary>
    public static readonly TimeSpan ReminderAfter = TimeSpan.FromDays(7);

    /// <summary>The types that count as a reason to open the app, in the order they are recognised, with the reason reported.</summary>
    private static readonly (string Type, string Reason)[] StartReasons =
    {
        ("dailyReward", "dailyReward"),
        ("freeUpgrade", "freeUpgrade"),
        ("weMissYouTraditional", "weMissYouTraditional"),
        ("weMissYouIncentive", "weMissYouIncentive"),
        ("weMissYouCompetitive", "weMissCompetitive"),
    };

    /// <summary>This state of one runtime (each game in the process has its own).</summary>
    private sealed class ScheduleState
    {
        public static ScheduleState Of => Runtime.Current.Services.Get<ScheduleState>();

        public string? Path;
        public List<LocalNotification> Pending = new();
        public bool Registered = true;
        public bool PromptAsked;
        public bool Started;
        public bool WriteFailed;
        public Action<LocalNotification>? Shown;
    }

    /// <summary>What the file holds.</summary>
    private sealed class FileData
    {
        [JsonPropertyName("registered")] public bool Registered { get; set; } = true;
        [JsonPropertyName("promptAsked")] public bool PromptAsked { get; set; }
        [JsonPropertyName("pending")] public List<LocalNotification> Pending { get; set; } = new();
    }

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    /// <summary>The pending notifications, soonest first.</summary>
    public static IReadOnlyList<LocalNotification> Pending => ScheduleState.Of.Pending;

    /// <summary>Whether the player wants the notices (a declined player gets none; the schedule is kept all the same).</summary>
    public static bool Registered => ScheduleState.Of.Registered;

    /// <summary>Whether the player was asked about notifications already (the prompt opens once).</summary>
    public static bool PromptAsked
    {
        get => ScheduleState.Of.PromptAsked;
        set
        {
            ScheduleState.Of.PromptAsked = value;
            Write();
        }
    }

    /// <summary>Where a notification that falls due goes (the in-game notice); nothing is shown without one.</summary>
    public static Action<LocalNotification>? Shown { get => ScheduleState.Of.Shown; set => ScheduleState.Of.Shown = value; }

    /// <summary>The id of a type: FNV-1a over its UTF-8 bytes, the same in every run of the game.</summary>
    public static int IdOf(string type)
    {
        uint hash = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(type))
        {
            hash ^= b;
            hash = unchecked(hash * 16777619);
        }
        return unchecked((int)hash);
    }

    /// <summary>
    /// Reads the schedule of the data folder (nothing pending when there is none). A damaged file
    /// is logged and replaced at the next write; it never stops the game.
    /// </summary>
    public static void Open(string folder)
    {
        var state = ScheduleState.Of;
        state.Path = System.IO.Path.Combine(folder, FileName);
        state.Pending = new List<LocalNotification>();
        state.Registered = true;
        state.PromptAsked = false;
        state.WriteFailed = false;
        if (!File.Exists(state.Path)) return;
        try
        {
            var data = JsonSerializer.Deserialize<FileData>(File.ReadAllText(state.Path), Json);
            if (data is null) return;
            state.Registered = data.Registered;
            state.PromptAsked = data.PromptAsked;
            // each type once, with its own id; the last entry of a type wins
            foreach (var n in data.Pending ?? new List<LocalNotification>())
            {
                if (n is null || string.IsNullOrEmpty(n.Type)) continue;
                state.Pending.RemoveAll(p => p.Type == n.Type);
                state.Pending.Add(n with { Id = IdOf(n.Type), Title = Title, Text = n.Text ?? "" });
            }
            Sort(state.Pending);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Warn($"notification schedule {state.Path} cannot be read ({e.Message}); starting with none pending");
        }
    }

    /// <summary>
    /// Started once the main menu stands: of the notifications that fell due while the game was
    /// closed the latest is shown; then the reminder is replaced by one picked at random, a week on.
    /// </summary>
    public void Initialize()
    {
        instance = this;
        var state = ScheduleState.Of;
        var now = PlayerDataManager.Now;
        var missed = TakeDue(state.Pending, now);
        foreach (var type in Reminders) RemoveNotificationsOfType(type);
        string pick = Reminders[Runtime.Random.Range(0, Reminders.Length)];
        ScheduleNotification(PlayerDataManager.Services.GetText(pick), pick, now + ReminderAfter);
        state.Started = true;
        if (missed.Count > 0) Show(missed.MaxBy(n => n.FireTime)!);
    }

    /// <summary>Notifications falling due while the game runs are shown as they come.</summary>
    protected override void Update()
    {
        var state = ScheduleState.Of;
        if (!state.Started || state.Pending.Count == 0) return;
        var now = PlayerDataManager.Now;
        if (state.Pending[0].FireTime > now) return;
        var due = TakeDue(state.Pending, now);
        Write();
        foreach (var n in due) Show(n);
    }

    /// <summary>Takes the notifications due by <paramref name="now"/> off the schedule, soonest first.</summary>
    private static List<LocalNotification> TakeDue(List<LocalNotification> pending, DateTime now)
    {
        var due = pending.Where(n => n.FireTime <= now).ToList();
        pending.RemoveAll(n => n.FireTime <= now);
        return due;
    }

    private static void Show(LocalNotification n)
    {
        if (Registered) Shown?.Invoke(n);
    }

    /// <summary>Schedules <paramref name="text"/> as the notification of <paramref name="type"/> at <paramref name="when"/>, replacing a pending one of that type.</summary>
    public static void ScheduleNotification(string text, string type, DateTime when)
    {
        var pending = ScheduleState.Of.Pending;
        pending.RemoveAll(n => n.Type == type);
        pending.Add(new LocalNotification(type, IdOf(type), Title, text, when));
        Sort(pending);
        Write();
    }

    /// <summary>Cancels the pending notification of <paramref name="type"/>.</summary>
    public static void RemoveNotificationsOfType(string type)
    {
        int id = IdOf(type);
        if (ScheduleState.Of.Pending.RemoveAll(n => n.Id == id) > 0) Write();
    }

    /// <summary>The player opened the app from a notification: the reason is reported for the types that bring players back.</summary>
    public static void OnNotificationClicked(LocalNotification notification)
    {
        foreach (var (type, reason) in StartReasons)
        {
            if (notification.Id != IdOf(type)) continue;
            TankAnalytics.AppStartReason(reason);
            return;
        }
    }

    /// <summary>Keeps the player's answer to the notification prompt.</summary>
    public static void RegisterForNotifications(bool val)
    {
        ScheduleState.Of.Registered = val;
        Write();
    }

    /// <summary>The desktop's notices carry no badge.</summary>
    public static void ResetNotificationBadge() { }

    private static void Sort(List<LocalNotification> pending) => pending.Sort((a, b) => a.FireTime.CompareTo(b.FireTime));

    /// <summary>Writes the schedule through a temporary file; a folder that refuses it is logged once and the game goes on.</summary>
    private static void Write()
    {
        var state = ScheduleState.Of;
        if (state.Path is not { } path) return;
        string temp = path + ".tmp";
        try
        {
            var data = new FileData { Registered = state.Registered, PromptAsked = state.PromptAsked, Pending = state.Pending };
            File.WriteAllText(temp, JsonSerializer.Serialize(data, Json));
            File.Move(temp, path, overwrite: true);
            state.WriteFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!state.WriteFailed) Log.Warn($"notification schedule {path} cannot be written ({e.Message}); it is kept for this session only");
            state.WriteFailed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}

/// <summary>The player data's notifications go to the notification manager.</summary>
internal sealed partial class AnalyticsPlayerServices
{
    public override void CancelNotifications(string type) => NotificationManager.RemoveNotificationsOfType(type);

    public override void ScheduleNotification(string type, string text, DateTime when) => NotificationManager.ScheduleNotification(text, type, when);
}
