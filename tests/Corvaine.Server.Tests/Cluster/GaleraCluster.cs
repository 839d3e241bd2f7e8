using System.Diagnostics;
using Corvaine.GameServer.Storage;
using Corvaine.GameServer.Tests.Database;
using MySqlConnector;

namespace Corvaine.GameServer.Tests.Cluster;

/// <summary>The three-node Galera cluster of scripts/galera.sh, started once for the cluster tests (and left running for the next run); its nodes' faults.</summary>
public sealed class GaleraCluster
{
    /// <summary>The cluster's client port, on 127.0.0.2, .3 and .4.</summary>
    public const int Port = 14306;

    private static readonly TimeSpan ScriptDeadline = TimeSpan.FromMinutes(5);

    /// <summary>Starts the cluster, or finds it running.</summary>
    public GaleraCluster() => Script("start");

    /// <summary>The setting naming every node, node 1 first.</summary>
    public static string Hosts => string.Join(",", Enumerable.Range(1, 3).Select(Address));

    /// <summary>One node's host entry.</summary>
    public static string Address(int node) => $"127.0.0.{node + 1}:{Port}";

    /// <summary>A fresh database on the cluster, reached through the given hosts (every node by default), dropped on dispose.</summary>
    public static TestDatabase CreateDatabase(string? hosts = null)
    {
        var name = "corvaine_test_" + Guid.NewGuid().ToString("N")[..16];
        Execute(1, $"CREATE DATABASE {name} CHARACTER SET utf8mb4");
        var settings = new DatabaseSettings
        {
            Provider = DatabaseSettings.MySqlProvider,
            Host = hosts ?? Hosts,
            Name = name,
            User = TestMySqlServer.User,
            Password = TestMySqlServer.Password,
        };
        return TestDatabase.OnServer(settings, () => Execute(1, $"DROP DATABASE IF EXISTS {name}"));
    }

    /// <summary>A connection of the test account to one node alone, whose reads wait for every write the cluster committed before.</summary>
    public static MySqlConnection Connect(int node, string? database = null)
    {
        var connection = new MySqlConnection(new MySqlConnectionStringBuilder
        {
            Server = $"127.0.0.{node + 1}",
            Port = Port,
            UserID = TestMySqlServer.User,
            Password = TestMySqlServer.Password,
            Database = database ?? "",
            Pooling = false,
            ConnectionTimeout = 5,
        }.ConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SET SESSION wsrep_sync_wait = 1";
        command.ExecuteNonQuery();
        return connection;
    }

    /// <summary>SIGKILL of a node.</summary>
    public static void Kill(int node) => Script("kill", node);

    /// <summary>SIGSTOP of a node: it hangs with its sockets open.</summary>
    public static void Pause(int node) => Script("pause", node);

    /// <summary>Cuts a node off the others: it leaves the primary component and refuses statements.</summary>
    public static void Isolate(int node) => Script("isolate", node);

    /// <summary>Ends a node however it is and starts it again into the cluster; returns once it is synced.</summary>
    public static void Rejoin(int node) => Script("rejoin", node);

    private static void Execute(int node, string sql)
    {
        using var connection = Connect(node);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void Script(string command, int? node = null)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(RepositoryRoot(), "scripts", "galera.sh"));
        start.ArgumentList.Add(command);
        if (node is { } n)
        {
            start.ArgumentList.Add(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        start.Environment["CORVAINE_GALERA_PORT"] = Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        start.Environment["CORVAINE_TEST_MYSQL_USER"] = TestMySqlServer.User;
        start.Environment["CORVAINE_TEST_MYSQL_PASSWORD"] = TestMySqlServer.Password;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(ScriptDeadline))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"scripts/galera.sh {command} {node} did not end within {ScriptDeadline.TotalMinutes} min: {errors.Result}");
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"scripts/galera.sh {command} {node} failed ({process.ExitCode}): {output.Result}{errors.Result}");
        }
    }

    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Corvaine.slnx")))
        {
            folder = folder.Parent;
        }
        return folder?.FullName ?? throw new InvalidOperationException("The repository root (Corvaine.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
