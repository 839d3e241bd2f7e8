/*
 * Routes the request codes of guilds, chat, mail and theft to the methods that carry them out.
 * IsSocial tells whether a code belongs to this group, and RouteSocial holds one case for each
 * code IsSocial names, so a new request needs an entry in both. Nothing is stored here:
 * RouteSocial checks that there is a player, turns the payload text into the argument a method
 * takes, and leaves rules and replies to that method.
 */
using System.Globalization;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.Game.Rules;
using Microsoft.Extensions.Logging;

namespace Corvaine.Server;

public sealed partial class Server
{
    // The request codes of guilds, chat, mail and theft; each acts only for a connection with a player.
    private static bool IsSocial(NetMessageTypes code) => code is
        NetMessageTypes.SendChatMessage or
        NetMessageTypes.CreateGuildRequest or
        NetMessageTypes.LeaveGuildRequest or
        NetMessageTypes.TerminateGuildRequest or
        NetMessageTypes.SetGuildNoticeRequest or
        NetMessageTypes.KickFromGuildRequest or
        NetMessageTypes.InviteToGuildRequest or
        NetMessageTypes.ApplyToGuildRequest or
        NetMessageTypes.PromoteMemberRequest or
        NetMessageTypes.DemoteMemberRequest or
        NetMessageTypes.GetGuildNamesForApplyRequest or
        NetMessageTypes.AcceptGuildRequest or
        NetMessageTypes.RejectGuildRequest or
        NetMessageTypes.AcceptGuildApplyRequest or
        NetMessageTypes.RejectGuildApplyRequest or
        NetMessageTypes.GetItemsFromMailRequest or
        NetMessageTypes.StealMoneyRequest;

    // Runs one social request of a connection's player; a payload that is not what the code carries throws FormatException.
    private void RouteSocial(int connectionId, Player? player, NetMessageTypes code, string? text)
    {
        // The cases below use the player without checking it again, so this test has to stay ahead
        // of the switch.
        if (player is null)
        {
            // The sender gets no reply; this log line is the only trace of the dropped request.
            _log.LogInformation("{Id}: {Code} from a connection without a player; dropped", connectionId, code);
            return;
        }
        // A missing payload becomes the empty string, so the methods below get text that is never
        // null but may be empty. StealMoney, for one, answers an empty name with PlayerNotFound.
        var argument = text ?? "";
        // There is no default case: a code without a case ends here with no reply, log line or
        // exception.
        switch (code)
        {
            case NetMessageTypes.SendChatMessage:
                // Chat carries a JSON object rather than plain text, so it is parsed from the raw
                // payload, not from the argument.
                ProcessChatMessage(player, WireJson.Read<ChatMessage>(text));
                break;
            case NetMessageTypes.CreateGuildRequest:
                CreateGuild(player, argument);
                break;
            case NetMessageTypes.LeaveGuildRequest:
                // Leaving and terminating act on the player alone; a payload sent with them is
                // ignored.
                LeaveGuild(player);
                break;
            case NetMessageTypes.TerminateGuildRequest:
                TerminateGuild(player);
                break;
            case NetMessageTypes.SetGuildNoticeRequest:
                SetGuildNotice(player, argument);
                break;
            case NetMessageTypes.KickFromGuildRequest:
                KickFromGuild(player, argument);
                break;
            case NetMessageTypes.InviteToGuildRequest:
                InviteToGuild(player, argument);
                break;
            case NetMessageTypes.ApplyToGuildRequest:
                ApplyToGuild(player, argument);
                break;
            case NetMessageTypes.PromoteMemberRequest:
                PromoteMember(player, argument);
                break;
            case NetMessageTypes.DemoteMemberRequest:
                DemoteMember(player, argument);
                break;
            case NetMessageTypes.GetGuildNamesForApplyRequest:
                GetGuildNamesForApply(player, argument);
                break;
            case NetMessageTypes.AcceptGuildRequest:
                AcceptGuildRequest(player, argument);
                break;
            case NetMessageTypes.RejectGuildRequest:
                RejectGuildRequest(player, argument);
                break;
            case NetMessageTypes.AcceptGuildApplyRequest:
                AcceptGuildApply(player, argument);
                break;
            case NetMessageTypes.RejectGuildApplyRequest:
                RejectGuildApply(player, argument);
                break;
            case NetMessageTypes.GetItemsFromMailRequest:
                // A plain decimal number with an optional minus sign: no white space, plus sign, separators or culture forms.
                if (!WireJson.TryReadInt(argument, out int id))
                {
                    // Throwing here keeps GetItemsFromMail from running with an id that was never
                    // read. A text of 50 characters is quoted as its first 40 plus three dots.
                    throw new FormatException($"The mail id \"{Shorten(argument)}\" is not a decimal integer.");
                }
                player.GetItemsFromMail(id);
                break;
            case NetMessageTypes.StealMoneyRequest:
                // The argument is the victim's character name, which StealMoney looks up only
                // after its jail and cooldown checks.
                StealMoney(player, argument);
                break;
        }
    }

    // An echo of bad input in a log line stays short, so that a huge payload cannot flood the log.
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
