using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Vantorra.Common;
using Vantorra.Engine;
using Vantorra.Services;

namespace Vantorra.Tests.Services;

/// <summary>The time reply's arithmetic and the choice of the server, without any socket.</summary>
public class NetworkTimeArithmeticTests
{
    private static readonly DateTime Epoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public static TheoryData<uint, uint, long, long> Replies => new()
    {
        // seconds, fraction, round trip (ticks), ticks after 1900-01-01
        { 0u, 0u, 0L, 0L },
        { 0u, 1u << 31, 0L, 5_000_000L },
        { 0u, 0u, 3L, 1L },
        { 0u, 1u, 0L, 0L },                                   // a fraction below one tick rounds down
        { 0u, uint.MaxValue, 0L, 9_999_999L },                // just under a second stays under it
        { uint.MaxValue, 0u, 0L, uint.MaxValue * 10_000_000L }, // the last second of the era: no overflow
        { 1u, 1u << 30, 7L, 10_000_000L + 2_500_000L + 3L },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_gives_its_time_moved_on_by_half_the_round_trip(uint seconds, uint fraction, long roundTrip, long expectedTicks)
    {
        var reply = new byte[TimeManager.PacketSize];
        reply[0] = 0x24;
        // the other timestamps are ignored: only the transmit time counts
        for (int i = 16; i < 40; i++) reply[i] = 0xAB;
        BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(40), seconds);
        BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(44), fraction);

        var t = TimeManager.TimeOfReply(reply, roundTrip);

        Assert.Equal(Epoch.AddTicks(expectedTicks), t);
        Assert.Equal(DateTimeKind.Unspecified, t.Kind);
    }

    [Theory]
    [InlineData("time.example", null, "pool.ntp.org", "time.example")]
    [InlineData(null, "env.example", "pool.ntp.org", "env.example")]
    [InlineData(null, null, "pool.ntp.org", "pool.ntp.org")]
    [InlineData(null, null, null, null)]        // headless: none unless named
    [InlineData("", "env.example", "pool.ntp.org", null)]
    [InlineData(null, "", "pool.ntp.org", null)]
    [InlineData(null, "  ", "pool.ntp.org", null)]
    public void The_flag_comes_before_the_variable_before_the_hosts_default_and_empty_turns_it_off(string? flag, string? env, string? hostDefault, string? expected)
        => Assert.Equal(expected, GameOptions.ChooseTimeServer(flag, env, hostDefault));

    [Theory]
    [InlineData("pool.ntp.org", "pool.ntp.org", 123)]
    [InlineData("127.0.0.1:40123", "127.0.0.1", 40123)]
    [InlineData("[::1]:9", "::1", 9)]
    [InlineData("[::1]", "::1", 123)]
    [InlineData("::1", "::1", 123)]
    public void A_server_may_carry_its_port(string server, string host, int port)
    {
        Assert.Equal((host, port), GameOptions.ParseTimeServer(server));
        Assert.Equal(server, GameOptions.Parse(new[] { "--time-server", server }).TimeServer);
    }

    [Theory]
    [InlineData("host:0")]
    [InlineData("host:70000")]
    [InlineData("host:x")]
    [InlineData(":123")]
    [InlineData("[::1")]
    [InlineData("--seed")]
    public void A_bad_server_is_refused_on_the_command_line(string server)
    {
        var e = Assert.Throws<OptionsException>(() => GameOptions.Parse(new[] { "--time-server", server }));
        Assert.Contains("--time-server", e.Message);
    }

    [Fact]
    public void An_empty_flag_is_kept_so_that_it_turns_the_query_off()
        => Assert.Null(GameOptions.ChooseTimeServer(GameOptions.Parse(new[] { "--time-server", "" }).TimeServer, "env.example", "pool.ntp.org"));
}

/// <summary>
/// The query against a time server of the test's own on the loopback address; nothing leaves the
/// machine. The frames are stepped by hand, so a query that blocked a frame would show as a query
/// that ended within a frame or two.
/// </summary>
public sealed class NetworkTimeQueryTests : IDisposable
{
    private static readonly TimeSpan TryTimeOut = TimeSpan.FromMilliseconds(250);
    private readonly Runtime rt;
    private readonly UdpClient server = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly List<byte[]> requests = new();

    public NetworkTimeQueryTests()
    {
        rt = new Runtime();
        Log.ClearRecent();
    }

    public void Dispose() => server.Dispose();

    private string ServerAddress => "127.0.0.1:" + ((IPEndPoint)server.Client.LocalEndPoint!).Port;

    /// <summary>
    /// Answers every request after the first <paramref name="ignored"/> with <paramref name="reply"/>,
    /// or none if null, on a thread of its own (the shared pool may be busy with other tests).
    /// </summary>
    private void Serve(byte[]? reply, int ignored = 0)
    {
        var thread = new Thread(() =>
        {
            var from = new IPEndPoint(IPAddress.Any, 0);
            while (true)
            {
                // the test's end closes the socket under a waiting receive or a send
                try
                {
                    byte[] got = server.Receive(ref from);
                    int count;
                    lock (requests) { requests.Add(got); count = requests.Count; }
                    if (reply is not null && count > ignored) server.Send(reply, reply.Length, from);
                }
                catch (Exception e) when (e is ObjectDisposedException or SocketException) { return; }
            }
        })
        { IsBackground = true, Name = "fake time server" };
        thread.Start();
    }

    /// <summary>Waits (bounded) until the fake server has taken <paramref name="count"/> requests.</summary>
    private void AwaitRequests(int count)
    {
        var guard = Stopwatch.StartNew();
        while (RequestCount < count && guard.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
    }

    /// <summary>Steps frames until the query ends; returns how many frames ran after the first request went out.</summary>
    private int RunUntilFinished(TimeManager tm)
    {
        int framesWhileAsking = 0;
        var guard = Stopwatch.StartNew();
        while (!tm.Finished)
        {
            Assert.True(guard.Elapsed < TimeSpan.FromSeconds(30), "the time query never ended");
            rt.Tick(1f / 60f);
            if (tm.TriesMade > 0) framesWhileAsking++;
            Thread.Sleep(2);
        }
        return framesWhileAsking;
    }

    private static byte[] Reply(uint seconds, uint fraction)
    {
        var reply = new byte[TimeManager.PacketSize];
        reply[0] = 0x24; // leap 0, version 4, mode 4 (server)
        BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(40), seconds);
        BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(44), fraction);
        return reply;
    }

    private int RequestCount { get { lock (requests) return requests.Count; } }

    [Fact]
    public void A_reply_sets_the_synced_time_from_one_well_formed_request()
    {
        const uint seconds = 3_944_678_400u; // 2025-01-01 00:00 UTC
        Serve(Reply(seconds, 1u << 31));

        // generous: the socket's completion comes through the shared thread pool, busy with other tests
        var tm = TimeManager.Create(ServerAddress, TimeSpan.FromSeconds(10));
        RunUntilFinished(tm);

        var expected = new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Unspecified).AddMilliseconds(500);
        var got = Assert.NotNull(TimeManager.SyncedTime);
        // half the round trip comes on top, and the loopback answers well within the try's time-out
        Assert.InRange(got, expected, expected + TimeSpan.FromSeconds(10));
        Assert.Equal(DateTimeKind.Unspecified, got.Kind);
        Assert.False(TimeManager.TimeSyncedFromNTP);

        Assert.Equal(1, RequestCount);
        var request = requests[0];
        Assert.Equal(TimeManager.PacketSize, request.Length);
        Assert.Equal(0x3B, request[0]);
        Assert.All(request[1..], b => Assert.Equal(0, b));
    }

    [Fact]
    public void A_reply_to_a_later_try_still_counts()
    {
        Serve(Reply(1u, 0u), ignored: 1);
        // the first try is left unanswered; the server answers every later one, and on a busy
        // machine the second answer may still come too late for its try, so the third may be the one
        var tryTimeOut = TimeSpan.FromSeconds(3);
        var tm = TimeManager.Create(ServerAddress, tryTimeOut);
        RunUntilFinished(tm);
        Assert.True(TimeManager.SyncedTime is not null, string.Join("\n", Log.RecentLines()));
        Assert.InRange(tm.TriesMade, 2, TimeManager.Tries);
        var expected = new DateTime(1900, 1, 1, 0, 0, 1);
        Assert.InRange(Assert.NotNull(TimeManager.SyncedTime), expected, expected + tryTimeOut);
    }

    [Fact]
    public void No_reply_ends_after_three_tries_while_the_frames_run_on()
    {
        Serve(reply: null);
        var tm = TimeManager.Create(ServerAddress, TryTimeOut);
        int frames = RunUntilFinished(tm);

        Assert.Null(TimeManager.SyncedTime);
        Assert.Equal(TimeManager.Tries, tm.TriesMade);
        AwaitRequests(TimeManager.Tries);
        Assert.Equal(TimeManager.Tries, RequestCount);
        // a wait that held its frame would have ended within a frame per try
        Assert.True(frames > 3 * TimeManager.Tries, $"only {frames} frames ran while the query waited");
        Assert.Contains(Log.RecentLines(), l => l.StartsWith("error: time server: no time", StringComparison.Ordinal));
    }

    [Fact]
    public void A_port_nobody_listens_on_ends_after_the_bounded_tries()
    {
        int closedPort;
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))) closedPort = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;

        var tm = TimeManager.Create("127.0.0.1:" + closedPort, TryTimeOut);
        RunUntilFinished(tm);

        Assert.Null(TimeManager.SyncedTime);
        Assert.Equal(TimeManager.Tries, tm.TriesMade);
        Assert.Contains(Log.RecentLines(), l => l.StartsWith("error: time server: no time", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_time_manager_removes_itself_and_asks_nothing()
    {
        Serve(reply: null);
        var first = TimeManager.Create(ServerAddress, TryTimeOut);
        var second = TimeManager.Create(ServerAddress, TryTimeOut);
        rt.Tick(1f / 60f);
        Assert.Same(first, TimeManager.instance);
        Assert.True(second.IsDestroyed);
        Assert.Equal(0, second.TriesMade);
        Assert.Equal(1, first.TriesMade);
    }
}
