/*
 * Sends five near-miss spellings of a valid crime hash on one connection, then the exact one. The
 * bad ones must bring no reply and one log line each, and the exact hash must still succeed on the
 * same connection.
 */
using System.Globalization;
using Corvaine.Game.Content;
using Corvaine.Game.Protocol;
using Corvaine.GameServer.Tests.Social;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>Integer requests are read strictly: white space or a plus sign around a real hash is a malformed payload.</summary>
public sealed class IntegerPayloadTests
{
    [Fact]
    public async Task A_crime_hash_with_white_space_or_a_plus_sign_is_dropped_and_the_exact_hash_is_answered()
    {
        await using var server = await TestServer.StartAsync();
        using var client = await server.ConnectAsync();
        await client.RegisterWithNameAsync("strict@example.com", "Strict");
        // Invariant formatting gives the plain digits, so each bad payload differs from a valid
        // one by a single added character.
        string hash = TestContent.Mugging.name.GetStableHashCode().ToString(CultureInfo.InvariantCulture);

        foreach (var bad in new[] { " " + hash, hash + " ", "+" + hash, "\t" + hash, hash + "\n" })
        {
            client.Send(NetMessageTypes.CommitCrimeRequest, bad);
        }
        await client.ExpectNothingAsync();
        // One line for each of the five payloads, so none was dropped for another reason.
        Assert.Equal(5, server.Log.Lines.Count(l => l.Text.Contains("the payload of CommitCrimeRequest is malformed", StringComparison.Ordinal)));

        await client.RequestAsync(NetMessageTypes.CommitCrimeRequest, hash, NetMessageTypes.CommitCrimeSucceed);
    }
}
