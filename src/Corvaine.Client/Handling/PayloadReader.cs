namespace Corvaine.Client.Handling;

/// <summary>Reads the text of a server's message as one kind of payload.</summary>
/// <typeparam name="T">What the text is read into.</typeparam>
/// <param name="Kind">The kind of payload.</param>
/// <param name="Record">The payload record, or the element of a list; null for the other kinds.</param>
/// <param name="Read">Reads the text with the client's content; throws a <see cref="FormatException"/> on a text of another shape.</param>
internal sealed record PayloadReader<T>(ReplyPayload Kind, Type? Record, Func<CorvaineClient, string?, T> Read);
