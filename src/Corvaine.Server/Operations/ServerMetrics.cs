using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Prometheus;

namespace Corvaine.GameServer.Operations;

/// <summary>The server's metrics in a registry of its own (so that several servers in one process keep theirs apart).</summary>
/// <remarks>
/// Requests, replies, bytes and frames are counted on the loop thread as they happen; the player counts, the activity
/// counters and the queued password checks are read when the registry is collected.
/// </remarks>
public sealed class ServerMetrics
{
    /// <summary>
    /// Upper bounds in seconds, which must stay in ascending order for the histogram to accept
    /// them. Exported buckets are cumulative: a 3 ms statement counts in 0.005 and every larger
    /// bound, while one of 7 s shows only in the implicit +Inf bucket.
    /// </summary>
    private static readonly double[] StatementBuckets = [0.0001, 0.00025, 0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 1, 5];
    /// <summary>
    /// Shared by the lag and duration histograms, so a change here moves the bounds of both.
    /// </summary>
    private static readonly double[] FrameBuckets = [0.00005, 0.0001, 0.00025, 0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.1, 0.5, 2];

    private readonly Counter _requests;
    private readonly Counter _replies;
    private readonly Counter _statements;
    private readonly Counter _failedStatements;
    private readonly Histogram _statementSeconds;
    private readonly Histogram _frameLagSeconds;
    private readonly Histogram _frameSeconds;
    private readonly Counter _bytesIn;
    private readonly Counter _bytesOut;
    /// <summary>
    /// Holds the labelled child of each code already seen. This dictionary and the next are plain
    /// ones used without a lock, so calls that reach the same cache must not overlap.
    /// </summary>
    private readonly Dictionary<NetMessageTypes, Counter.Child> _requestByCode = new();
    private readonly Dictionary<NetMessageTypes, Counter.Child> _replyByCode = new();

    /// <summary>Creates the metrics; <paramref name="read"/> gives the values read at each collection.</summary>
    public ServerMetrics(Func<ServerReadings> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        Registry = Metrics.NewCustomRegistry();
        var factory = Metrics.WithCustomRegistry(Registry);
        _requests = factory.CreateCounter("corvaine_requests_total", "Requests handled, by message code.", "code");
        _replies = factory.CreateCounter("corvaine_replies_total", "Messages sent to clients, by message code.", "code");
        _statements = factory.CreateCounter("corvaine_statements_total", "Database statements run, by kind.", "kind");
        _failedStatements = factory.CreateCounter("corvaine_statements_failed_total", "Database statements that failed, by kind.", "kind");
        _statementSeconds = factory.CreateHistogram("corvaine_statement_duration_seconds", "Time of one database statement, by kind.",
            new HistogramConfiguration { LabelNames = ["kind"], Buckets = StatementBuckets });
        _frameLagSeconds = factory.CreateHistogram("corvaine_frame_lag_seconds", "Time from a wake of the frame loop to the start of its frame.",
            new HistogramConfiguration { Buckets = FrameBuckets });
        _frameSeconds = factory.CreateHistogram("corvaine_frame_duration_seconds", "Time one frame of the loop took.",
            new HistogramConfiguration { Buckets = FrameBuckets });
        _bytesIn = factory.CreateCounter("corvaine_received_bytes_total", "Bytes of frames received from clients.");
        _bytesOut = factory.CreateCounter("corvaine_sent_bytes_total", "Bytes of frames handed to the transport for clients.");
        var connected = factory.CreateGauge("corvaine_connections", "Open client connections.");
        var loggedIn = factory.CreateGauge("corvaine_players_logged_in", "Players logged in.");
        var passwordChecks = factory.CreateGauge("corvaine_password_checks_queued", "Password checks waiting for their hashing.");
        var activity = factory.CreateCounter("corvaine_activity_total", "The activity counters of the running server.", "counter");
        // Runs inside the collection, which MetricsEndpoint starts from a thread-pool task, so the
        // delegate must tolerate being called away from the loop thread.
        Registry.AddBeforeCollectCallback(() =>
        {
            var readings = read();
            connected.Set(readings.Connections);
            loggedIn.Set(readings.LoggedIn);
            passwordChecks.Set(readings.PasswordChecksQueued);
            foreach (var (name, value) in ActivityCounters(readings.Counters))
            {
                // The reading is a running total, so it is a target and not an amount to add: from
                // 120, a reading of 125 adds 5, and the same reading at the next collection adds
                // nothing. A lower reading leaves the counter where it is, since counters cannot
                // fall.
                activity.WithLabels(name).IncTo(value);
            }
        });
    }

    /// <summary>The registry the endpoint exports.</summary>
    public CollectorRegistry Registry { get; }

    /// <summary>Counts one decoded request and its frame's bytes.</summary>
    public void Request(NetMessageTypes code, int bytes)
    {
        Child(_requestByCode, _requests, code).Inc();
        // Received adds to this same total, so a frame must be reported through one of the two
        // methods, not both.
        _bytesIn.Inc(bytes);
    }

    /// <summary>Counts the bytes of a frame that was not a valid envelope.</summary>
    public void Received(int bytes) => _bytesIn.Inc(bytes);

    /// <summary>Counts a reply and its frame's bytes, once for each of its receivers (a broadcast is one frame shared by many).</summary>
    public void Reply(NetMessageTypes code, int bytes, int receivers = 1)
    {
        Child(_replyByCode, _replies, code).Inc(receivers);
        _bytesOut.Inc((double)bytes * receivers);
    }

    /// <summary>Counts one statement of a kind (its first word), its time and whether it failed.</summary>
    public void Statement(string kind, TimeSpan elapsed, bool failed)
    {
        // Each distinct kind creates its own lasting series, so callers must pass a small, fixed
        // set of words and not statement text.
        _statements.WithLabels(kind).Inc();
        _statementSeconds.WithLabels(kind).Observe(elapsed.TotalSeconds);
        if (failed)
        {
            // A failed statement is also in the total and the histogram: ten statements with two
            // failures give 10 and 2, not 8 and 2.
            _failedStatements.WithLabels(kind).Inc();
        }
    }

    /// <summary>Records one frame: the lag from its wake to its start and its duration.</summary>
    public void Frame(TimeSpan lag, TimeSpan duration)
    {
        _frameLagSeconds.Observe(lag.TotalSeconds);
        _frameSeconds.Observe(duration.TotalSeconds);
    }

    // Stands for every code outside the known set; no known code has this value.
    private const NetMessageTypes UnknownCode = (NetMessageTypes)int.MinValue;

    private static Counter.Child Child(Dictionary<NetMessageTypes, Counter.Child> cache, Counter counter, NetMessageTypes code)
    {
        // Labels come from the closed set of known codes: a peer sending made-up codes adds no series.
        if (!Enum.IsDefined(code))
        {
            code = UnknownCode;
        }
        if (!cache.TryGetValue(code, out var child))
        {
            child = counter.WithLabels(code == UnknownCode ? "unknown" : code.ToString());
            cache[code] = child;
        }
        return child;
    }

    /// <summary>
    /// The label is the field's own name, so renaming a field in ServerCounters also renames its
    /// exported series. Each value is read atomically but separately, so the list is not one
    /// consistent snapshot. A new counter is exported only once it is added here.
    /// </summary>
    private static IEnumerable<(string name, long value)> ActivityCounters(ServerCounters c) =>
    [
        (nameof(c.totalPvESucceed), Interlocked.Read(ref c.totalPvESucceed)),
        (nameof(c.totalPvEFailed), Interlocked.Read(ref c.totalPvEFailed)),
        (nameof(c.totalPvPSucceed), Interlocked.Read(ref c.totalPvPSucceed)),
        (nameof(c.totalPvPFailed), Interlocked.Read(ref c.totalPvPFailed)),
        (nameof(c.totalRealEstateBuy), Interlocked.Read(ref c.totalRealEstateBuy)),
        (nameof(c.totalRealEstateIncomeCount), Interlocked.Read(ref c.totalRealEstateIncomeCount)),
        (nameof(c.totalRealEstateIncomeMoney), Interlocked.Read(ref c.totalRealEstateIncomeMoney)),
        (nameof(c.totalManagementBuy), Interlocked.Read(ref c.totalManagementBuy)),
        (nameof(c.totalManagementIncomeCount), Interlocked.Read(ref c.totalManagementIncomeCount)),
        (nameof(c.totalManagementIncomeMoney), Interlocked.Read(ref c.totalManagementIncomeMoney)),
        (nameof(c.totalTrained), Interlocked.Read(ref c.totalTrained)),
        (nameof(c.totalTrainingOutcome), Interlocked.Read(ref c.totalTrainingOutcome)),
        (nameof(c.totalTrainingStrengthIncome), Interlocked.Read(ref c.totalTrainingStrengthIncome)),
        (nameof(c.totalTrainingIntelligenceIncome), Interlocked.Read(ref c.totalTrainingIntelligenceIncome)),
        (nameof(c.jailedPeople), Interlocked.Read(ref c.jailedPeople)),
    ];
}
