using Corvaine.Game.Rules;

namespace Corvaine.Client.Ui.Shell;

/// <summary>The corner stack of notices: crimes ready, income ready, energy ready, jail over, new mail.</summary>
/// <remarks>
/// Each is computed every frame from the mirror and the game clock and shown once per occurrence: when its condition
/// turns true, not while it stays true. A new mirror (a login) first takes the state as it finds it, so logging in
/// does not greet the player with a pile of notices. Each kind can be switched off in the settings.
/// </remarks>
public sealed class UINotices(UiContext context, UIManager shell) : IPanelModel
{
    /// <summary>How long a notice shows unless clicked, in seconds.</summary>
    public const double ShowSeconds = 10;

    /// <summary>The most notices shown at once; the oldest goes first.</summary>
    public const int MaxShown = 5;

    private readonly Dictionary<NoticeKind, bool> _last = new();
    private readonly HashSet<int> _seenMails = new();
    private Player? _mirrorSeen;

    /// <summary>The notices shown now, oldest first.</summary>
    public readonly List<Notice> shown = new();

    /// <summary>The preference key of a kind's switch.</summary>
    public static string SwitchKey(NoticeKind kind) => "notice." + kind;

    /// <summary>Whether notices of <paramref name="kind"/> are on (the default).</summary>
    public bool IsOn(NoticeKind kind) => context.preferences.GetString(SwitchKey(kind), bool.TrueString) != bool.FalseString;

    /// <summary>Switches notices of <paramref name="kind"/> on or off, and takes away those shown when off.</summary>
    public void Switch(NoticeKind kind, bool on)
    {
        context.preferences.SetString(SwitchKey(kind), on ? bool.TrueString : bool.FalseString);
        if (!on)
        {
            shown.RemoveAll(n => n.kind == kind);
        }
    }

    /// <summary>The panel a notice of <paramref name="kind"/> opens when clicked.</summary>
    public static UiPanel PanelOf(NoticeKind kind) => kind switch
    {
        NoticeKind.CrimesReady => UiPanel.CrimeMenuPanel,
        NoticeKind.IncomeReady => UiPanel.RealEstateMenuPanel,
        NoticeKind.EnergyReady => UiPanel.MainMenuPanel,
        NoticeKind.JailOver => UiPanel.CrimeMenuPanel,
        NoticeKind.Granted => UiPanel.ProfileMenuPanel,
        _ => UiPanel.MailMenuPanel,
    };

    /// <summary>A click on notice <paramref name="index"/>: it goes away and its panel opens.</summary>
    public void Click(int index)
    {
        if (index < 0 || index >= shown.Count)
        {
            return;
        }
        var notice = shown[index];
        shown.RemoveAt(index);
        if (notice.kind == NoticeKind.EnergyReady)
        {
            shell.GetFreeEnergyRequest();
            return;
        }
        shell.Open(PanelOf(notice.kind));
    }

    /// <inheritdoc />
    public void Update()
    {
        double now = context.appTime();
        shown.RemoveAll(n => n.until <= now);
        if (context.Mirror is not { } mirror)
        {
            _mirrorSeen = null;
            return;
        }
        bool fresh = !ReferenceEquals(mirror, _mirrorSeen);
        if (fresh)
        {
            _mirrorSeen = mirror;
            _last.Clear();
            _seenMails.Clear();
        }
        var clock = context.gameManager;
        Check(NoticeKind.CrimesReady, (mirror.lastAttackTime - clock.ServerTime).TotalSeconds <= 0, fresh, now);
        Check(NoticeKind.IncomeReady,
            mirror.realEstates.Any(r => r.GetIncomeTimeRemaining(clock) <= 0) || mirror.managements.Any(m => m.GetIncomeTimeRemaining(clock) <= 0), fresh, now);
        Check(NoticeKind.EnergyReady, context.ads != null && mirror.GetEnergyTimeRemaining() <= 0, fresh, now);
        // Free of jail turning true is the end of a term; a player who logs in free hears nothing.
        Check(NoticeKind.JailOver, !mirror.bJailed, fresh, now);
        bool newMail = false;
        foreach (var mail in mirror.mails)
        {
            if (_seenMails.Add(mail.id) && !fresh)
            {
                newMail = true;
            }
        }
        if (newMail)
        {
            Add(NoticeKind.NewMail, now);
        }
    }

    private void Check(NoticeKind kind, bool condition, bool fresh, double now)
    {
        bool before = _last.GetValueOrDefault(kind);
        _last[kind] = condition;
        if (condition && !before && !fresh)
        {
            Add(kind, now);
        }
    }

    /// <summary>Shows a notice of <paramref name="kind"/> with its own <paramref name="text"/> instead of the kind's term.</summary>
    public void Show(NoticeKind kind, string text) => Add(kind, context.appTime(), text);

    private void Add(NoticeKind kind, double now, string? text = null)
    {
        if (!IsOn(kind))
        {
            return;
        }
        shown.RemoveAll(n => n.kind == kind);
        shown.Add(new Notice(kind, text ?? context.T("notice" + kind), now + ShowSeconds));
        while (shown.Count > MaxShown)
        {
            shown.RemoveAt(0);
        }
    }
}
