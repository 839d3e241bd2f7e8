using System.Globalization;

namespace Corvaine.GameServer.Tests.Rankings;

/// <summary>One row of the players' table as the ranking tests need it; a null name is an account without a character.</summary>
public sealed record RankedUser(string? Name, int CrimePoints = 0, int Money = 0, int Kill = 0, int Death = 0)
{
    /// <summary>Inserts the users, many rows per statement, every value bound.</summary>
    public static void Insert(Corvaine.GameServer.Storage.Database database, IEnumerable<RankedUser> users)
    {
        foreach (var chunk in users.Chunk(100))
        {
            var values = new List<string>();
            var parameters = new List<(string, object?)>();
            for (int i = 0; i < chunk.Length; i++)
            {
                var u = chunk[i];
                string n = i.ToString(CultureInfo.InvariantCulture);
                values.Add($"(@mail{n}, 'x', 'created', @name{n}, @cp{n}, @money{n}, @kill{n}, @death{n})");
                parameters.AddRange([
                    ("@mail" + n, Guid.NewGuid().ToString("N") + "@example.com"), ("@name" + n, u.Name), ("@cp" + n, u.CrimePoints),
                    ("@money" + n, u.Money), ("@kill" + n, u.Kill), ("@death" + n, u.Death),
                ]);
            }
            database.ExecuteNonQuery(
                "INSERT INTO users (mail, password, created, charName, crimePoints, money, totalPvEKill, totalPvEDeath) VALUES " + string.Join(", ", values),
                [.. parameters]);
        }
    }

    /// <summary>Characters "P00", "P01" … with crime points and money falling by one per position from <paramref name="count"/>, so that "Pnn" stands at nn + 1.</summary>
    public static IEnumerable<RankedUser> Ladder(int count) =>
        Enumerable.Range(0, count).Select(i => new RankedUser("P" + i.ToString("D2", CultureInfo.InvariantCulture), count - i, count - i));
}
