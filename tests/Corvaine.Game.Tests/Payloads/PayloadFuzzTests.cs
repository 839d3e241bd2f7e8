/*
 * Feeds generated and broken texts to the payload readers and accepts two outcomes: a value or a
 * PayloadFormatException. One test builds the texts from three sources, which are random
 * characters, mutated valid payloads and random JSON over known member names, and adds three
 * extreme ones. It then runs them through WireJson for each record type, TimeText, TimeSpanText
 * and ListColumns, with Outcome sorting the results. A count of successful reads guards against
 * generators that produce nothing readable.
 */
using System.Text;
using Corvaine.Game.Guilds;
using Corvaine.Game.Payloads;
using Corvaine.Game.Records;

namespace Corvaine.Game.Tests.Payloads;

/// <summary>Hostile and broken texts fed to every payload reader end in the one payload format error, nothing else.</summary>
public class PayloadFuzzTests
{
    private static readonly Type[] RecordTypes = WireExamples.RecordTypes;

    private static readonly string[] Seeds = WireExamples.PayloadTexts;

    /// <summary>
    /// HASH differs from hash in case alone, so differently cased names are tried too.
    /// </summary>
    private static readonly string[] MemberNames =
    [
        "hash", "HASH", "item", "amount", "name", "hideFlags", "rank", "members", "mails", "items", "inventory", "buffTimeEnd",
        "lastCollectTime", "count", "price", "myRank", "rankDataType", "pageNo", "eqType", "strength", "sender", "id", "vip",
        "invitedGuilds", "master", "online", "crimePoints", "appliedPlayers", "deleted", "year", "month", "day", "milliseconds",
    ];

    /// <summary>
    /// These fragments are pasted in unquoted. Several sit just outside a range, such as 2147483648
    /// for int, 9223372036854775808 for long and 1e39 for float, or have the right shape but an
    /// impossible value, such as 30 February.
    /// </summary>
    private static readonly string[] Atoms =
    [
        "0", "-1", "42", "2147483647", "2147483648", "-2147483649", "9223372036854775808", "1.5", "1e39", "-0", "1E+20", "NaN",
        "Infinity", "true", "false", "null", "\"\"", "\"12\"", "\"NaN\"", "\"2024-01-02T03:04:05Z\"", "\"2021-02-30T00:00:00\"",
        "\"\\u0000\"", "\"\\ud800\"", "\"Ü🎲\"", "{}", "[]", "undefined", "new Date(1)",
    ];

    [Fact]
    public async Task Random_and_mutated_texts_give_only_the_payload_format_error()
    {
        // The fixed seed repeats the same texts on every run, so a failure can be reproduced.
        // Adding or removing a draw shifts the texts generated after it.
        var random = new Random(20261223);
        var texts = new List<string>();
        for (int i = 0; i < 2500; i++)
        {
            texts.Add(RandomText(random));
        }
        for (int i = 0; i < 4000; i++)
        {
            texts.Add(Mutate(random, Seeds[random.Next(Seeds.Length)]));
        }
        for (int i = 0; i < 2500; i++)
        {
            texts.Add(RandomJson(random, 0));
        }
        // Extreme nesting matters because a stack overflow cannot be caught in .NET: a reader that
        // recursed without a limit would end the whole test process. The next text nests 40,000
        // levels, arrays and objects in turn, below a member name from the list above.
        texts.Add(new string('[', 50_000));
        texts.Add("{\"members\":" + string.Concat(Enumerable.Repeat("[{\"x\":", 20_000)));
        texts.Add(new string('"', 10_001));

        int read = 0;
        // The loop runs on another thread because the readers are synchronous; run directly, an
        // endless one would never let the test reach the deadline below. Awaiting the task also
        // brings a failed assertion inside it back to the test.
        var run = Task.Run(() =>
        {
            foreach (string text in texts)
            {
                foreach (var type in RecordTypes)
                {
                    read += Outcome(() => WireJson.Read(type, text, PayloadFixtures.Content), type.Name, text);
                }
                read += Outcome(() => TimeText.Read(text), "TimeText", text);
                read += Outcome(() => TimeSpanText.Read(text), "TimeSpanText", text);
                read += Outcome(() => ListColumns.Read<ScriptableItemAndAmount>(text, PayloadFixtures.Content), "ListColumns", text);
            }
        });
        // A deadline, not a pause: a reader that loops forever fails the test instead of stalling the run.
        await run.WaitAsync(TimeSpan.FromMinutes(2));

        // The generated texts must also reach the readers' success paths, not only their first refusal.
        Assert.True(read > 1000, $"Only {read} reads succeeded; the generators no longer produce readable texts.");
    }

    /// <summary>
    /// Returns 1 for a value and 0 for the format error, so the caller can add up successes. Any
    /// other exception fails the test with the reader's name and the text; the return after
    /// Assert.Fail merely satisfies the compiler.
    /// </summary>
    private static int Outcome(Func<object> reader, string what, string text)
    {
        try
        {
            reader();
            return 1;
        }
        catch (PayloadFormatException)
        {
            return 0;
        }
        catch (Exception exception)
        {
            Assert.Fail($"{what} threw {exception.GetType().Name} ({exception.Message}) for the text: {Shorten(text)}");
            return 0;
        }
    }

    private static string Shorten(string text) => text.Length <= 300 ? text : text[..300] + "…";

    private static string RandomText(Random random)
    {
        const string alphabet = "{}[]\":,. 0123456789eE-+truefalsn\\/*#abcÜ🎲\t\n\u0000\u2028'";
        var builder = new StringBuilder();
        int length = random.Next(0, 120);
        for (int i = 0; i < length; i++)
        {
            // Picking by char can split the emoji, which is two chars long, so lone surrogates
            // turn up as well.
            builder.Append(alphabet[random.Next(alphabet.Length)]);
        }
        return builder.ToString();
    }

    private static string Mutate(Random random, string seed)
    {
        var text = new StringBuilder(seed);
        int edits = random.Next(1, 5);
        // Between one and four edits are made. The length is checked again each round, since a
        // removal or a cut can leave nothing to index.
        for (int e = 0; e < edits && text.Length > 0; e++)
        {
            int at = random.Next(text.Length);
            switch (random.Next(7))
            {
                case 0:
                    text.Remove(at, 1);
                    break;
                case 1:
                    // The literal has 14 characters, ending in a backslash and an n, and the bound
                    // must match its length.
                    text.Insert(at, "{}[]\":,-.0eE\\n"[random.Next(14)]);
                    break;
                case 2:
                    text[at] = (char)random.Next(0, 128);
                    break;
                case 3:
                    // Copies a run of at most 20 characters without passing the end. With 5
                    // characters left, the exclusive bound is 6, so the length is 1 to 5.
                    int length = random.Next(1, Math.Min(20, text.Length - at) + 1);
                    text.Insert(random.Next(text.Length), text.ToString(at, length));
                    break;
                case 4:
                    text.Insert(at, Atoms[random.Next(Atoms.Length)]);
                    break;
                case 5:
                    text.Length = at;
                    break;
                default:
                    int depth = random.Next(1, 80);
                    // The brackets are balanced, so this tests depth, up to 79 levels, rather than
                    // a missing end.
                    text.Insert(at, new string('[', depth) + new string(']', depth));
                    break;
            }
        }
        return text.ToString();
    }

    // Well-formed JSON over the records' own member names, so that wrong kinds reach real members.
    private static string RandomJson(Random random, int depth)
    {
        // Below depth 7, atoms, objects and arrays are equally likely, with two picks of six each.
        // From depth 7 on just the atoms remain, which ends the recursion.
        int pick = random.Next(depth > 6 ? 2 : 6);
        switch (pick)
        {
            case 0:
            case 1:
                return Atoms[random.Next(Atoms.Length)];
            case 2:
            case 3:
            {
                var builder = new StringBuilder("{");
                int count = random.Next(0, 5);
                for (int i = 0; i < count; i++)
                {
                    builder.Append(i > 0 ? "," : "").Append('"').Append(MemberNames[random.Next(MemberNames.Length)]).Append("\":")
                        .Append(RandomJson(random, depth + 1));
                }
                return builder.Append('}').ToString();
            }
            default:
            {
                var builder = new StringBuilder("[");
                int count = random.Next(0, 4);
                for (int i = 0; i < count; i++)
                {
                    builder.Append(i > 0 ? "," : "").Append(RandomJson(random, depth + 1));
                }
                return builder.Append(']').ToString();
            }
        }
    }
}
