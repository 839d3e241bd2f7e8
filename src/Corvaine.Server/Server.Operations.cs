using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Corvaine.GameServer.Accounts;
using Corvaine.GameServer.Operations;
using Corvaine.GameServer.Storage;

namespace Corvaine.GameServer;

/// <summary>Operating the running server: the operator commands on its loop, the operator socket, the metrics and the health check.</summary>
public sealed partial class Server
{
    private static readonly TimeSpan HealthTimeout = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan LoopWaitLimit = TimeSpan.FromSeconds(20);

    private readonly Lock _healthGate = new();
    private readonly Lock _jobsGate = new();
    private bool _operationsStopped;

    private AdminCommands? _jobAdmin;
    private AdminJobs? _adminJobs;
    private AdminSocketServer? _adminSocket;
    private ServerMetrics? _metrics;
    private MetricsEndpoint? _metricsEndpoint;
    private Task<bool>? _healthProbe;

    /// <summary>The metrics of this server; null when they are off.</summary>
    public ServerMetrics? Metrics => _metrics;

    /// <summary>The operator socket's full path; null when it does not run.</summary>
    public string? AdminSocketPath => _adminSocket?.Path;

    /// <summary>Runs an operator command; safe from any thread.</summary>
    /// <remarks>
    /// The commands run as jobs on a thread of their own, waiting for the database worker there, so that a database
    /// that does not answer holds the command, not the game; what they do to a player the server holds runs on the loop
    /// between frames (<see cref="AdminHooks.OnLoop"/>) and is stored with the loop's next commit. A command that fails
    /// with an error is logged and answered with exit code 1.
    /// </remarks>
    public Task<AdminReply> RunAdminAsync(AdminRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (AdminCommands.IsBackup(request))
        {
            // The copy reads through a connection of its own: the loop goes on while it runs.
            return Task.Run(() => AdminCommands.Backup(connection, request.Arguments[0]));
        }
        var reply = new TaskCompletionSource<AdminReply>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (OperatorJobs() is not { } jobs || !jobs.TryQueue(() => RunAdminJob(request, reply)))
        {
            reply.TrySetResult(AdminReply.Error("Too many operator commands wait for the database; try again later."));
        }
        return reply.Task;
    }

    // The operator commands' thread, started by the first command; none once the server stops.
    private AdminJobs? OperatorJobs()
    {
        lock (_jobsGate)
        {
            return _operationsStopped ? null : _adminJobs ??= new AdminJobs();
        }
    }

    // On the jobs' thread: its statements wait for the database worker there; what it does to the server goes to the loop.
    private void RunAdminJob(AdminRequest request, TaskCompletionSource<AdminReply> reply)
    {
        try
        {
            _jobAdmin ??= NewJobCommands();
            reply.TrySetResult(_jobAdmin.Run(request));
        }
        catch (Exception error)
        {
            OperationsLog.AdminCommandFailed(_log, error, request.ToString(), error.Message);
            reply.TrySetResult(AdminReply.Error($"The command failed: {error.Message}"));
        }
    }

    // The commands of the jobs' thread: statements wait for the worker, the server's players are reached on the loop.
    private AdminCommands NewJobCommands()
    {
        var front = WaitingFront.OnWorker(() => _journal.Worker);
        // A changed announcement is in the cache when the command answers: the next login gets it.
        void AnnouncementsChanged() => _announcements.RefreshAnnouncementsNow(front, change => OnLoopAndWait(() =>
        {
            change();
            return null;
        }));
        var hooks = new AdminHooks(FindHeld, SendFreshSnapshot, accountId => _loop.Post(() => DisconnectAccount(accountId)), AnnouncementsChanged)
        {
            OnLoop = OnLoopAndWait,
            Renamed = _online.Renamed,
            LoopFront = _journal,
        };
        return new AdminCommands(connection, front, _content, _gameManager, new PasswordHasher(_settings.PasswordIterations), hooks, _log)
        {
            Support = new SupportHooks(_mails, _ranks),
            Audit = _loggerFactory.CreateLogger(AuditLog.Category),
        };
    }

    // From the jobs' thread: runs work on the loop between frames and waits for it (the loop never waits for the job).
    private string? OnLoopAndWait(Func<string?> work)
    {
        var done = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _loop.Post(() =>
        {
            try
            {
                done.TrySetResult(work());
            }
            catch (Exception error)
            {
                done.TrySetException(error);
            }
        });
        // A loop that has stopped never runs it: the command fails instead of waiting for good.
        if (Task.WaitAny([done.Task], LoopWaitLimit) < 0)
        {
            throw new TimeoutException($"The server's loop did not take the command within {LoopWaitLimit.TotalSeconds:0} s.");
        }
        return done.Task.GetAwaiter().GetResult();
    }

    /// <summary>True while the loop turns and the database answers a statement, both within a few seconds.</summary>
    public async Task<bool> CheckHealthAsync()
    {
        Task<bool> probe;
        lock (_healthGate)
        {
            // One probe at a time: scrapes while the database hangs must not pile statements up on the loop.
            if (_healthProbe is not { IsCompleted: false } running)
            {
                running = ProbeOnLoop();
                _healthProbe = running;
            }
            probe = running;
        }
        try
        {
            return await probe.WaitAsync(HealthTimeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    // Started at the end of a successful first frame; either part failing leaves the server running without it.
    private void StartOperations()
    {
        if (_settings.MetricsPort > 0)
        {
            var metrics = new ServerMetrics(() => new ServerReadings(_openConnections.Count, players.Count, _accounts.PendingAuthCount, Counters));
            try
            {
                _metricsEndpoint = new MetricsEndpoint(_settings.MetricsPort, metrics.Registry, CheckHealthAsync, _log);
                _metricsEndpoint.Start();
                _metrics = metrics;
                _sender.Metrics = metrics;
                _journal.StatementObserved = metrics.Statement;
                _loop.FrameObserved = metrics.Frame;
            }
            catch (Exception error)
            {
                OperationsLog.MetricsNotStarted(_log, error, error.Message);
                _metricsEndpoint?.Dispose();
                _metricsEndpoint = null;
            }
        }
        if (_settings.AdminSocket is { } path)
        {
            var socket = new AdminSocketServer(path, RunAdminAsync, _log);
            try
            {
                socket.Start();
                _adminSocket = socket;
            }
            catch (Exception error)
            {
                OperationsLog.AdminSocketNotStarted(_log, error, path, error.Message);
                socket.Dispose();
            }
        }
    }

    private void StopOperations()
    {
        _adminSocket?.Dispose();
        _adminSocket = null;
        AdminJobs? jobs;
        lock (_jobsGate)
        {
            _operationsStopped = true;
            jobs = _adminJobs;
            _adminJobs = null;
        }
        jobs?.Dispose();
        _metricsEndpoint?.Dispose();
        _metricsEndpoint = null;
    }

    private Task<bool> ProbeOnLoop()
    {
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _loop.Post(() => _journal.Read(db => db.ExecuteScalar("SELECT 1"), _ => answer.TrySetResult(true), error =>
        {
            OperationsLog.HealthDatabaseFailed(_log, error.Message);
            answer.TrySetResult(false);
        }));
        return answer.Task;
    }

    private Player? FindHeld(int accountId) =>
        players.Values.FirstOrDefault(p => p.playerID == accountId) ?? _store.UnsavedPlayers.GetValueOrDefault(accountId);

    // The client rebuilds its mirror from a login snapshot, which is how a grant made elsewhere reaches it.
    private void SendFreshSnapshot(Player player)
    {
        var snapshot = new PlayerDatas();
        snapshot.CopyPlayerDatas(player);
        Send(player, NetMessageTypes.LoginSucceed, WireJson.Write(snapshot));
    }

    private void DisconnectAccount(int accountId)
    {
        foreach (var (connectionId, player) in players)
        {
            if (player.playerID == accountId)
            {
                _netServer?.Disconnect(connectionId);
            }
        }
    }
}
