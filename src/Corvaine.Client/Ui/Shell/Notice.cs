namespace Corvaine.Client.Ui.Shell;

/// <summary>One corner notice: its kind, its text and until when it shows.</summary>
/// <param name="kind">What became ready.</param>
/// <param name="text">The translated text.</param>
/// <param name="until">The app time (seconds) at which it goes away by itself.</param>
public sealed record Notice(NoticeKind kind, string text, double until);
