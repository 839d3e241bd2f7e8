/*
 * Builds the settings widgets once, in the constructor, and copies the model's state into them on
 * each Sync. Input travels the other way: clicks, typed text and check changes call the model or
 * write its fields, and the following Sync shows what came of it. Lists pair a widget with the
 * key, code or value it stands for, so that Sync can match it to the model again. The choices for
 * language, scale, connection family and notices are read during construction only, so an entry
 * added to the model later gets no widget.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Corvaine.Client.Ui.Shell;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views.Panels.Settings;

/// <summary>The settings panel.</summary>
public sealed class SettingsView : IPanelView
{
    private readonly UISettings _model;
    private readonly UiContext _context;
    private readonly Label _title;
    private readonly Label _hint;
    /// <summary>
    /// Filled by Caption while the constructor runs. Sync looks the keys up again, so these labels
    /// follow a change of language.
    /// </summary>
    private readonly List<(Label label, string key)> _captions = new();
    private readonly List<(Button button, string code)> _languages = new();
    private readonly List<(Button button, int percent)> _scales = new();
    private readonly TextBox _address;
    private readonly TextBox _port;
    private readonly Button _saveServer;
    private readonly Label _serverMessage;
    /// <summary>
    /// In the order of the model's connectionFamilies, because Sync takes the label text from that
    /// list by index.
    /// </summary>
    private readonly List<(Button button, string family)> _families = new();
    private readonly Label _familyCaption;
    private readonly HorizontalStackPanel _familyRow;
    private readonly CheckButton _rememberMe;
    private readonly Label _rememberMeLabel;
    /// <summary>
    /// In the order of the model's noticeSwitches: Sync pairs the two by index and does not compare
    /// kind.
    /// </summary>
    private readonly List<(CheckButton box, Label label, NoticeKind kind)> _notices = new();
    private readonly Label _credits;
    private readonly VerticalStackPanel _body;
    private readonly WidgetKit _kit;
    private readonly Button _fontLicence;

    /// <summary>A view of the settings <paramref name="model"/>.</summary>
    public SettingsView(WidgetKit kit, UiContext context, UISettings model)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(model);
        _context = context;
        _model = model;
        _title = kit.Heading();
        _hint = kit.Hint();
        var body = kit.Column(10);

        body.Widgets.Add(Caption(kit, "settingsLanguage"));
        var languageRow = kit.Row(8);
        foreach (var (code, name) in _model.languages)
        {
            // The click handler captures this local, so each button passes on its own code.
            string chosen = code;
            // The name is given once here and Sync only recolours it, so a language keeps the same
            // name whichever language is current.
            var button = kit.Button(name, () => _model.ChooseLanguage(chosen));
            _languages.Add((button, code));
            languageRow.Widgets.Add(button);
        }
        body.Widgets.Add(languageRow);

        body.Widgets.Add(Caption(kit, "settingsScale"));
        var scaleRow = kit.Row(8);
        foreach (int percent in UISettings.Scales)
        {
            int chosen = percent;
            var button = kit.Button(UISettings.ScaleText(percent), () => _model.ChooseScale(chosen));
            _scales.Add((button, percent));
            scaleRow.Widgets.Add(button);
        }
        body.Widgets.Add(scaleRow);
        body.Widgets.Add(Caption(kit, "settingsScaleHint"));

        body.Widgets.Add(Caption(kit, "settingsServer"));
        var serverRow = kit.Row(8);
        _address = kit.Input();
        // Narrower than other inputs: with the port and the button it fits the smallest window at 150 %.
        _address.MinWidth = kit.Theme.Px(200);
        // Raised for the user's edits and not when Sync assigns the text, so writing the model's
        // value into the box does not echo back. A null text is stored as an empty string.
        _address.TextChangedByUser += (_, _) => _model.serverAddress = _address.Text ?? "";
        _port = kit.Input();
        _port.MinWidth = kit.Theme.Px(90);
        // The port goes to the model as the text typed; nothing is parsed or range-checked here.
        _port.TextChangedByUser += (_, _) => _model.serverPort = _port.Text ?? "";
        // Created without a text; Sync supplies it in the current language.
        _saveServer = kit.Button("", _model.SaveServer);
        serverRow.Widgets.Add(_address);
        serverRow.Widgets.Add(_port);
        serverRow.Widgets.Add(_saveServer);
        body.Widgets.Add(serverRow);
        _serverMessage = kit.Hint();
        body.Widgets.Add(_serverMessage);

        // Kept in a field besides the caption list, because Sync hides it together with its row
        // when there are no families.
        _familyCaption = Caption(kit, "settingsConnection");
        body.Widgets.Add(_familyCaption);
        _familyRow = kit.Row(8);
        foreach (var (family, label) in _model.connectionFamilies)
        {
            string chosen = family;
            var button = kit.Button(label, () => _model.ChooseConnectionFamily(chosen));
            _families.Add((button, family));
            _familyRow.Widgets.Add(button);
        }
        body.Widgets.Add(_familyRow);

        _rememberMeLabel = kit.Text();
        _rememberMe = kit.CheckBox(_rememberMeLabel);
        // Unlike the text boxes' event, this one also fires when code changes IsChecked. After
        // such a change by Sync the handler hands the model the value it already holds.
        _rememberMe.IsCheckedChanged += (_, _) => _model.SetRememberMe(_rememberMe.IsChecked);
        body.Widgets.Add(_rememberMe);

        body.Widgets.Add(Caption(kit, "settingsNotices"));
        // Only the kind is taken here. Label and state come from the same list in Sync, which also
        // covers the first display.
        foreach (var (kind, _, _) in _model.noticeSwitches)
        {
            var label = kit.Text();
            var box = kit.CheckBox(label);
            var chosen = kind;
            box.IsCheckedChanged += (_, _) => _model.SetNotice(chosen, box.IsChecked);
            _notices.Add((box, label, kind));
            body.Widgets.Add(box);
        }
        // About: the version and the credits of what the window is drawn with.
        body.Widgets.Add(Caption(kit, "settingsAbout"));
        body.Widgets.Add(kit.Text("Corvaine " + Game.Build.BuildInfo.Text, Theme.Secondary));
        _credits = kit.Text(color: Theme.Secondary);
        // Wrapping needs a bounded width, which Sync provides by fitting the body to the panel.
        _credits.Wrap = true;
        body.Widgets.Add(_credits);
        _fontLicence = kit.Button("", _model.fontLicence.Click);
        _fontLicence.HorizontalAlignment = HorizontalAlignment.Left;
        body.Widgets.Add(_fontLicence);
        _body = body;
        _kit = kit;
        Root = kit.Frame(_title, _hint, body);
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public IEnumerable<(string name, Widget widget)> Probes => _languages.Select(l => ("settings:language:" + l.code, (Widget)l.button));

    /// <inheritdoc />
    public void Sync()
    {
        // The long lines (the credits) wrap at the panel's width instead of widening it.
        TableRows.FitWidth(_kit.Theme, Root, _body);
        // Texts are looked up on each Sync, so a newly chosen language appears without rebuilding
        // the view.
        WidgetKit.Set(_title, _context.T("menuSettings"));
        WidgetKit.Set(_hint, _context.T("hintSettings"));
        foreach (var (label, key) in _captions)
        {
            WidgetKit.Set(label, _context.T(key));
        }
        foreach (var (button, code) in _languages)
        {
            // The highlight is derived from the model and not from the click, so a choice the
            // model did not take up leaves the old button marked.
            WidgetKit.Colour(WidgetKit.LabelOf(button), code == _model.currentLanguage ? Theme.Accent : Theme.Text);
        }
        foreach (var (button, percent) in _scales)
        {
            // With uiScale at 150, the button built for 150 gets the accent colour and the others
            // the plain one; a scale that matches no button leaves them all plain.
            WidgetKit.Colour(WidgetKit.LabelOf(button), percent == _model.uiScale ? Theme.Accent : Theme.Text);
        }
        // Typed text has already reached the model through the change handlers, so this does not
        // wipe out what the user is entering.
        WidgetKit.Set(_address, _model.serverAddress);
        WidgetKit.Set(_port, _model.serverPort);
        WidgetKit.Enable(_address, _model.serverEditable);
        WidgetKit.Enable(_port, _model.serverEditable);
        WidgetKit.Enable(_saveServer, _model.serverEditable);
        WidgetKit.Set(WidgetKit.LabelOf(_saveServer), _context.T("settingsSave"));
        // When the server cannot be edited, the explanation takes the place of the model's
        // message, while the disabled fields go on showing the address and port.
        WidgetKit.Set(_serverMessage, _model.serverEditable ? _model.serverMessage : _context.T("settingsServerFixed"));
        // Counts the buttons built by the constructor, not the model's present list.
        WidgetKit.Show(_familyCaption, _families.Count > 0);
        WidgetKit.Show(_familyRow, _families.Count > 0);
        // Stops at the shorter of the two lists: with three buttons and two model entries, the
        // third button keeps its last text and colour. The label is read by index but the
        // highlight uses the family stored with the button, so the model's order has to stay the
        // same.
        for (int i = 0; i < _families.Count && i < _model.connectionFamilies.Count; i++)
        {
            var (button, family) = _families[i];
            WidgetKit.Set(WidgetKit.LabelOf(button), _model.connectionFamilies[i].label);
            WidgetKit.Colour(WidgetKit.LabelOf(button), family == _model.connectionFamily ? Theme.Accent : Theme.Text);
        }
        WidgetKit.Set(_credits, _context.T("settingsCredits"));
        WidgetKit.Set(WidgetKit.LabelOf(_fontLicence), _context.T("settingsFontLicence"));
        WidgetKit.Show(_fontLicence, _model.fontLicence.visible);
        WidgetKit.Set(_rememberMeLabel, _context.T("rememberMe"));
        // Assigned only on a difference, so that an ordinary Sync does not raise the change event
        // and call SetRememberMe.
        if (_rememberMe.IsChecked != _model.rememberMe)
        {
            _rememberMe.IsChecked = _model.rememberMe;
        }
        for (int i = 0; i < _notices.Count && i < _model.noticeSwitches.Count; i++)
        {
            var (box, label, _) = _notices[i];
            WidgetKit.Set(label, _model.noticeSwitches[i].label);
            // The same guard as for the remember-me box: without a difference, SetNotice is not
            // triggered from here.
            if (box.IsChecked != _model.noticeSwitches[i].on)
            {
                box.IsChecked = _model.noticeSwitches[i].on;
            }
        }
    }

    /// <summary>
    /// Creates a caption without text and registers its key; the caller places it in the layout. A
    /// label that skips this registration would not be translated by the loop in Sync.
    /// </summary>
    private Label Caption(WidgetKit kit, string key)
    {
        var label = kit.Hint();
        _captions.Add((label, key));
        return label;
    }
}
