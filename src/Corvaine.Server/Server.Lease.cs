using Corvaine.GameServer.Storage;

namespace Corvaine.GameServer;

/// <summary>One game server per database: the lease taken at start, renewed by the database worker and given back at the stop.</summary>
public sealed partial class Server
{
    private DatabaseLease? _lease;

    /// <summary>This server's owner id in the database's lease; empty before start.</summary>
    public string LeaseOwner => _lease?.Owner ?? "";

    // Takes the lease on the opened database; false (logged, naming the holder) when another server keeps it.
    private bool TakeLease()
    {
        var timeout = TimeSpan.FromSeconds(_settings.Database.LeaseSeconds);
        var lease = new DatabaseLease(DatabaseLease.OwnerOf(Environment.MachineName, Environment.ProcessId),
            $"{Environment.MachineName}:{_settings.Port.ToString(System.Globalization.CultureInfo.InvariantCulture)}", timeout, _gameManager.TimeProvider);
        if (lease.Take(connection) is { } holder)
        {
            ServerLog.LeaseHeld(_log, holder.Owner, holder.Address, holder.Age == TimeSpan.MaxValue ? -1 : (long)holder.Age.TotalSeconds,
                _settings.Database.LeaseSeconds);
            return false;
        }
        _lease = lease;
        ServerLog.LeaseTaken(_log, lease.Owner);
        // A third of the time-out: two heartbeats may fail before a successor may take over.
        var period = TimeSpan.FromSeconds(Math.Max(1, _settings.Database.LeaseSeconds / 3.0));
        _timers.Add(_loop.ScheduleRepeating(period, period, RenewLease));
        return true;
    }

    // The worker writes the heartbeat on its own connection, in order with the commits.
    private void RenewLease()
    {
        if (_lease is not { } lease)
        {
            return;
        }
        _journal.Run(lease.Renew, renewed =>
        {
            if (!renewed)
            {
                ServerLog.LeaseLost(_log, lease.Owner);
            }
        }, error => ServerLog.LeaseRenewFailed(_log, error.Message));
    }

    // At the stop, once the worker is done and the connection is the loop's again: the next server need not wait for the heartbeat to age.
    private void ReleaseLease()
    {
        if (_lease is not { } lease || !connection.IsOpen)
        {
            return;
        }
        _lease = null;
        try
        {
            lease.Release(_journal.Direct);
        }
        catch (Exception error) when (error is System.Data.Common.DbException or InvalidOperationException or DatabaseUnavailableException or IOException)
        {
            ServerLog.LeaseReleaseFailed(_log, error.Message);
        }
    }
}
