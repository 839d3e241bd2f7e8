using System.Diagnostics;
using System.Globalization;
using System.Text;
using MySqlConnector;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.Benchmarks.Server;

/// <summary>How many player rows per second MariaDB stores through one writing connection and through several, each writing rows of its own.</summary>
/// <remarks>
/// <c>writer-connections [--seconds S] [--rows R] [--connections 1,2]</c>: R rows of <c>users</c>; each connection
/// stores transactions the way the server's database worker does (the statements of a transaction in one round trip,
/// begun in it, then the commit), each statement setting the money and the bank (moneyBank) of 64 rows by a CASE on the id, the
/// rows of one connection never those of another (the rows that do not share a commit's order). Prints rows stored per
/// second and the mean commit per connection count. Bounded in count and time.
/// </remarks>
internal static class WriterConnections
{
    private const int RowsPerTransaction = 1024;

    public static int Run(string[] args)
    {
        double seconds = 2;
        int rows = 4096;
        int rowsPerStatement = 64;
        int[] connectionCounts = [1, 2];
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--rows-per-statement": rowsPerStatement = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--rows": rows = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--connections": connectionCounts = args[i + 1].Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray(); break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        var (settings, drop) = BenchServers.NewDatabase("mysql");
        try
        {
            using (var setup = Corvaine.GameServer.Storage.Database.Create(settings, NullLoggerFactory.Instance))
            {
                setup.Open();
                for (int i = 0; i < rows; i++)
                {
                    setup.ExecuteNonQuery("INSERT INTO users (mail, password, created, charName) VALUES (@mail, '', '', @name)",
                        ("@mail", $"writer{i}@example.com"), ("@name", $"Writer{i}"));
                }
            }
            var connectionString = new MySqlConnectionStringBuilder
            {
                Server = settings.Host, Port = checked((uint)settings.Port), Database = settings.Name, UserID = settings.User,
                Password = settings.Password, Pooling = false,
            }.ConnectionString;
            string sql = Statement(rowsPerStatement);
            Console.WriteLine($"writer-connections: {rows} rows, {RowsPerTransaction / rowsPerStatement} statements of {rowsPerStatement} rows per transaction, {seconds} s each");
            Console.WriteLine($"{"connections",11} {"rows/s",10} {"commits/s",10} {"vs one",8}");
            double? one = null;
            foreach (int count in connectionCounts)
            {
                var (rowRate, commitRate) = Measure(connectionString, sql, rowsPerStatement, count, rows, TimeSpan.FromSeconds(seconds));
                one ??= rowRate;
                Console.WriteLine($"{count,11} {rowRate,10:N0} {commitRate,10:N0} {(rowRate / one.Value).ToString("P0", CultureInfo.InvariantCulture),8}");
            }
            return 0;
        }
        finally
        {
            drop();
        }
    }

    private static (double rows, double commits) Measure(string connectionString, string sql, int rowsPerStatement, int connections, int rows, TimeSpan duration)
    {
        long stored = 0;
        long commits = 0;
        var start = new Barrier(connections + 1);
        var clock = new Stopwatch();
        var threads = Enumerable.Range(0, connections).Select(own => new Thread(() =>
        {
            using var connection = new MySqlConnection(connectionString);
            connection.Open();
            // This connection's rows: every id whose remainder by the count is its own.
            var ids = Enumerable.Range(1, rows).Where(id => id % connections == own).ToArray();
            int next = 0;
            int money = 0;
            start.SignalAndWait();
            while (clock.Elapsed < duration)
            {
                using var batch = new MySqlBatch(connection);
                batch.BatchCommands.Add(new MySqlBatchCommand("START TRANSACTION"));
                for (int s = 0; s < RowsPerTransaction / rowsPerStatement; s++)
                {
                    var command = new MySqlBatchCommand(sql);
                    for (int r = 0; r < rowsPerStatement; r++)
                    {
                        command.Parameters.AddWithValue("@i" + r, ids[next]);
                        command.Parameters.AddWithValue("@money" + r, money);
                        command.Parameters.AddWithValue("@moneyBank" + r, money);
                        next = (next + 1) % ids.Length;
                    }
                    batch.BatchCommands.Add(command);
                }
                batch.ExecuteNonQuery();
                using (var commit = new MySqlCommand("COMMIT", connection))
                {
                    commit.ExecuteNonQuery();
                }
                money++;
                Interlocked.Add(ref stored, RowsPerTransaction);
                Interlocked.Increment(ref commits);
            }
        }) { IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());
        clock.Start();
        start.SignalAndWait();
        threads.ForEach(t => t.Join());
        double elapsed = clock.Elapsed.TotalSeconds;
        return (stored / elapsed, commits / elapsed);
    }

    // "UPDATE users SET money = CASE id WHEN @i0 THEN @money0 ... END, bank = CASE id ... END WHERE id IN (@i0, ...)",
    // the form of the frame's write of many players' changed columns.
    private static string Statement(int rowsPerStatement)
    {
        var text = new StringBuilder("UPDATE users SET ");
        foreach (var column in (string[])["money", "moneyBank"])
        {
            text.Append(column == "money" ? "" : ", ").Append(column).Append(" = CASE id");
            for (int r = 0; r < rowsPerStatement; r++)
            {
                text.Append(CultureInfo.InvariantCulture, $" WHEN @i{r} THEN @{column}{r}");
            }
            text.Append(" END");
        }
        text.Append(" WHERE id IN (");
        for (int r = 0; r < rowsPerStatement; r++)
        {
            text.Append(r == 0 ? "@i" : ", @i").Append(r);
        }
        return text.Append(')').ToString();
    }
}
