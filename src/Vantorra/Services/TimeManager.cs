using System.Buffers.Binary;
using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Vantorra.Common;
using Vantorra.Engine;

namespace Vantorra.Services;

/// <summary>
/// A wait for one asynchronous socket operation. The socket completes it on a worker thread,
/// which only sets the completed flag; the routine that waits on it is resumed by the frame loop,
/// which reads the flag once a frame. An operation that completed at once needs no wait at all
/// (<see cref="KeepWaiting"/> is false from the start). The wait also gives up after its time-out,
/// measured on the real clock (game time may stand still).
/// </summary>
internal sealed class WaitForSocketAsync : CustomWait, IDisposable
{
    private readonly SocketAsyncEventArgs args = new();
    private readonly long started = Stopwatch.GetTimestamp();
    private readonly TimeSpan timeOut;
    private int completed;

    private WaitForSocketAsync(TimeSpan timeOut)
    {
        this.timeOut = timeOut;
        args.Completed += (_, _) => Volatile.Write(ref completed, 1);
    }

    /// <summary>Starts a receive of up to <c>buffer.Length</c> bytes into <paramref name="buffer"/>.</summary>
    public static WaitForSocketAsync Receive(Socket socket, byte[] buffer, TimeSpan timeOut)
    {
        var wait = new WaitForSocketAsync(timeOut);
        wait.args.SetBuffer(buffer, 0, buffer.Length);
        try
        {
            // false: it completed at once, and the completion event will not come
            if (!socket.ReceiveAsync(wait.args)) Volatile.Write(ref wait.completed, 1);
        }
        catch
        {
            wait.Dispose();
            throw;
        }
        return wait;
    }

    public bool IsCompleted => Volatile.Read(ref completed) == 1;

    /// <summary>The time-out passed with no completion.</summary>
    public bool TimedOut => !IsCompleted && Stopwatch.GetElapsedTime(started) >= timeOut;

    public override bool KeepWaiting => !IsCompleted && !TimedOut;

    /// <summary>How the operation ended (read once <see cref="IsCompleted"/>).</summary>
    public SocketError SocketError => args.SocketError;

    public int BytesTransferred => args.BytesTransferred;

    public void Dispose() => args.Dispose();
}

/// <summary>
/// Asks a network time server for the current time once, at start, and keeps the answer as
/// <see cref="SyncedTime"/>. Nothing in the game reads it: every timed rule uses the device clock.
/// The exchange is a routine on the frame loop: the name lookup and the reply are waited for a
/// frame at a time, so no frame ever blocks on the network. A socket error or a reply that does
/// not come within the time-out is tried again, at most <see cref="Tries"/> times in all.
/// </summary>
internal sealed class TimeManager : Manager<TimeManager>
{
    public const int PacketSize = 48;
    /// <summary>Leap indicator 0, version 7, mode 3 (client).</summary>
    public const byte RequestHeader = 0x3B;
    public const int Tries = 3;
    public static readonly TimeSpan DefaultTryTimeOut = TimeSpan.FromSeconds(2);
    private static readonly DateTime Epoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>"HOST" or "HOST:PORT" of the server to ask.</summary>
    public string server = "";
    /// <summary>How long each try waits for its reply, on the real clock.</summary>
    public TimeSpan tryTimeOut = DefaultTryTimeOut;

    /// <summary>The routine has ended: with a time, or with the error logged.</summary>
    public bool Finished { get; private set; }

    /// <summary>Requests sent so far.</summary>
    public int TriesMade { get; private set; }

    /// <summary>This state of one runtime (each game in the process has its own).</summary>
    private sealed class NetworkTime
    {
        public static NetworkTime Of => Runtime.Current.Services.Get<NetworkTime>();

        public DateTime? SyncedTime;
    }

    /// <summary>The last network time received (UTC, without a time-zone mark); null until a reply arrives.</summary>
    public static DateTime? SyncedTime { get => NetworkTime.Of.SyncedTime; private set => NetworkTime.Of.SyncedTime = value; }

    /// <summary>Always false: no rule depends on whether the network time arrived (see <see cref="SyncedTime"/>).</summary>
    public static bool TimeSyncedFromNTP => false;

    /// <summary>Makes the time manager's object, kept across scene loads, which starts the query.</summary>
    public static TimeManager Create(string server, TimeSpan? tryTimeOut = null)
    {
        var go = new GameObject("TimeManager");
        var tm = go.AddComponent(new TimeManager { server = server, tryTimeOut = tryTimeOut ?? DefaultTryTimeOut });
        if (!go.IsDestroying) GameObject.DontDestroyOnLoad(go);
        return tm;
    }

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false } other && other != this && other.Runtime == Runtime)
        {
            Finished = true;
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        StartRoutine(GetNtpTime());
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// The time a reply's transmit timestamp gives, moved on by half the round trip (in 100 ns
    /// ticks): whole seconds since 1900 in bytes 40 to 43, the binary fraction in 44 to 47.
    /// </summary>
    public static DateTime TimeOfReply(ReadOnlySpan<byte> reply, long roundTripTicks)
        => TimeOf(BinaryPrimitives.ReadUInt32BigEndian(reply[40..]), BinaryPrimitives.ReadUInt32BigEndian(reply[44..]), roundTripTicks);

    public static DateTime TimeOf(uint seconds, uint fraction, long roundTripTicks)
    {
        long ticks = seconds * TimeSpan.TicksPerSecond
            + (long)((fraction * (ulong)TimeSpan.TicksPerSecond) >> 32)
            + roundTripTicks / 2;
        return Epoch.AddTicks(ticks);
    }

    private IEnumerator GetNtpTime()
    {
        try
        {
            string host;
            int port;
            try { (host, port) = GameOptions.ParseTimeServer(server); }
            catch (OptionsException e)
            {
                Log.Error($"time server: {e.Message}");
                yield break;
            }

            // the name is looked up in the background; the routine looks once a frame
            IPAddress? address;
            if (!IPAddress.TryParse(host, out address))
            {
                var lookup = Dns.GetHostAddressesAsync(host);
                long asked = Stopwatch.GetTimestamp();
                var lookupTimeOut = tryTimeOut * Tries;
                while (!lookup.IsCompleted && Stopwatch.GetElapsedTime(asked) < lookupTimeOut) yield return null;
                if (!lookup.IsCompleted)
                {
                    Log.Error($"time server: the name \"{host}\" did not resolve within {lookupTimeOut.TotalSeconds:0.#} s");
                    yield break;
                }
                if (lookup.IsFaulted || lookup.Result.Length == 0)
                {
                    Log.Error($"time server: the name \"{host}\" did not resolve ({lookup.Exception?.GetBaseException().Message ?? "no address"})");
                    yield break;
                }
                address = lookup.Result[0];
            }
            var endpoint = new IPEndPoint(address, port);

            var buffer = new byte[PacketSize];
            string lastFailure = "";
            for (int attempt = 1; attempt <= Tries; attempt++)
            {
                Socket? socket = null;
                WaitForSocketAsync? wait = null;
                try
                {
                    long t0;
                    try
                    {
                        socket = new Socket(endpoint.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
                        Array.Clear(buffer);
                        buffer[0] = RequestHeader;
                        socket.Connect(endpoint);
                        socket.Send(buffer);
                        TriesMade = attempt;
                        t0 = Stopwatch.GetTimestamp();
                        wait = WaitForSocketAsync.Receive(socket, buffer, tryTimeOut);
                    }
                    catch (Exception e) when (e is SocketException or ObjectDisposedException)
                    {
                        Log.Error($"time server: cannot ask {endpoint}: {e.Message}");
                        yield break;
                    }
                    if (wait.KeepWaiting) yield return wait;
                    long roundTrip = Stopwatch.GetElapsedTime(t0).Ticks;

                    if (!wait.IsCompleted) lastFailure = $"no reply within {tryTimeOut.TotalSeconds:0.###} s";
                    else if (wait.SocketError != SocketError.Success) lastFailure = wait.SocketError.ToString();
                    else if (wait.BytesTransferred < PacketSize) lastFailure = $"a reply of {wait.BytesTransferred} bytes";
                    else
                    {
                        SyncedTime = TimeOfReply(buffer, roundTrip);
                        Log.Info($"time server: {SyncedTime:yyyy-MM-dd HH:mm:ss.fff} UTC from {endpoint}");
                        yield break;
                    }
                    Log.Warn($"time server: try {attempt} of {Tries} to {endpoint} failed: {lastFailure}");
                }
                finally
                {
                    // closing the socket ends a receive still waiting; its late completion only sets a flag
                    socket?.Dispose();
                    wait?.Dispose();
                }
            }
            Log.Error($"time server: no time from {endpoint} after {Tries} tries ({lastFailure})");
        }
        finally { Finished = true; }
    }
}
