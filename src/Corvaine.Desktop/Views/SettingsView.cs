/*
 * Builds the settings widgets once, in the constructor, from the lists in a UISettings model, and
 * from then on refreshes them through Sync. Presses and edits go straight from the widgets'
 * handlers into the model, while Sync copies the model's state back, so the model holds the truth
 * and the widgets only mirror it. Labels are created without text and get their terms in Sync,
 * which looks them up anew on each call and so follows a change of language. The label, language,
 * scale and notice lists tie each widget to the key, code, percentage or kind it stands for.
 */
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Corvaine.Client.Ui.Shell;
using Myra.Graphics2D.UI;

namespace Corvaine.Desktop.Views;

/// <summary>The settings panel.</summary>
public sealed class SettingsView : IPanelView
{
    private readonly UISettings model;
    private readonly UiContext context;
    private readonly Label title;
    private readonly Label hint;
    private readonly List<(Label label, string key)> captions = new();
    private readonly List<(Button button, string code)> languages = new();
    private readonly List<(Button button, int percent)> scales = new();
    private readonly TextBox address;
    private readonly TextBox port;
    private readonly Button saveServer;
    private readonly Label serverMessage;
    private readonly CheckButton rememberMe;
    private readonly Label rememberMeLabel;
    private readonly List<(CheckButton box, Label label, NoticeKind kind)> notices = new();

    /// <summary>A view of the settings of <paramref name="shell"/>.</summary>
    public SettingsView(WidgetKit kit, UIManager shell, UiContext context, bool serverFixed)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(shell);
        this.context = context;
        model = new UISettings(context, shell, shell.notices, serverFixed);
        // Must run before the loops below: they make one button per language and one box per
        // notice switch from the model's lists as they stand then, and Sync adds no widgets later.
        model.Update();
        title = kit.Heading();
        hint = kit.Hint();
        var body = kit.Column(10);

        body.Widgets.Add(Caption(kit, "settingsLanguage"));
        var languageRow = kit.Row(8);
        foreach (var (code, name) in model.languages)
        {
            // The handler captures this iteration's code, so each button passes the language it
            // was made for.
            string chosen = code;
            var button = kit.Button(name, () => model.ChooseLanguage(chosen));
            languages.Add((button, code));
            languageRow.Widgets.Add(button);
        }
        body.Widgets.Add(languageRow);

        body.Widgets.Add(Caption(kit, "settingsScale"));
        var scaleRow = kit.Row(8);
        foreach (int percent in UISettings.Scales)
        {
            int chosen = percent;
            var button = kit.Button(UISettings.ScaleText(percent), () => model.ChooseScale(chosen));
            scales.Add((button, percent));
            scaleRow.Widgets.Add(button);
        }
        body.Widgets.Add(scaleRow);
        body.Widgets.Add(Caption(kit, "settingsScaleHint"));

        body.Widgets.Add(Caption(kit, "settingsServer"));
        var serverRow = kit.Row(8);
        address = kit.Input();
        // Raised by the player's edits and not by Sync setting the text, so copying the model into
        // the box does not echo back here. A null text is stored as an empty string.
        address.TextChangedByUser += (_, _) => model.serverAddress = address.Text ?? "";
        port = kit.Input();
        port.MinWidth = kit.Theme.Px(90);
        port.TextChangedByUser += (_, _) => model.serverPort = port.Text ?? "";
        saveServer = kit.Button("", model.SaveServer);
        serverRow.Widgets.Add(address);
        serverRow.Widgets.Add(port);
        serverRow.Widgets.Add(saveServer);
        body.Widgets.Add(serverRow);
        serverMessage = kit.Hint();
        body.Widgets.Add(serverMessage);

        rememberMeLabel = kit.Text();
        rememberMe = new CheckButton { Content = rememberMeLabel };
        // Unlike the text boxes' event, this one also fires when Sync changes the box; the model
        // is then handed the value it already holds.
        rememberMe.IsCheckedChanged += (_, _) => model.SetRememberMe(rememberMe.IsChecked);
        body.Widgets.Add(rememberMe);

        body.Widgets.Add(Caption(kit, "settingsNotices"));
        foreach (var (kind, _, _) in model.noticeSwitches)
        {
            var label = kit.Text();
            var box = new CheckButton { Content = label };
            var chosen = kind;
            box.IsCheckedChanged += (_, _) => model.SetNotice(chosen, box.IsChecked);
            // Added in the order of model.noticeSwitches, because Sync pairs boxes and switches by
            // index.
            notices.Add((box, label, kind));
            body.Widgets.Add(box);
        }
        Root = kit.Frame(title, hint, body);
    }

    /// <inheritdoc />
    public Widget Root { get; }

    /// <inheritdoc />
    public IPanelModel? Model => model;

    /// <inheritdoc />
    public void Sync()
    {
        WidgetKit.Set(title, context.T("menuSettings"));
        WidgetKit.Set(hint, context.T("hintSettings"));
        foreach (var (label, key) in captions)
        {
            WidgetKit.Set(label, context.T(key));
        }
        foreach (var (button, code) in languages)
        {
            // The choice is compared on each Sync instead of being remembered by the button, so
            // the highlight moves however the language was changed. If no code matches, no button
            // is accented.
            WidgetKit.Colour(WidgetKit.LabelOf(button), code == model.currentLanguage ? Theme.Accent : Theme.Text);
        }
        foreach (var (button, percent) in scales)
        {
            WidgetKit.Colour(WidgetKit.LabelOf(button), percent == model.uiScale ? Theme.Accent : Theme.Text);
        }
        // Typed text has already reached the model through TextChangedByUser, so this writes back
        // what the player entered; a value the model set itself replaces it.
        WidgetKit.Set(address, model.serverAddress);
        WidgetKit.Set(port, model.serverPort);
        WidgetKit.Enable(address, model.serverEditable);
        WidgetKit.Enable(port, model.serverEditable);
        WidgetKit.Enable(saveServer, model.serverEditable);
        WidgetKit.Set(WidgetKit.LabelOf(saveServer), context.T("settingsSave"));
        // With a fixed server the address, port and button are disabled, and this line tells why
        // in place of the model's own message.
        WidgetKit.Set(serverMessage, model.serverEditable ? model.serverMessage : context.T("settingsServerFixed"));
        WidgetKit.Set(rememberMeLabel, context.T("rememberMe"));
        // Assigned only on a difference, since a change raises IsCheckedChanged and calls back
        // into the model.
        if (rememberMe.IsChecked != model.rememberMe)
        {
            rememberMe.IsChecked = model.rememberMe;
        }
        // Stops at the shorter list. With five boxes and four switches, boxes 0 to 3 are refreshed
        // and the fifth keeps its last label and state.
        for (int i = 0; i < notices.Count && i < model.noticeSwitches.Count; i++)
        {
            var (box, label, _) = notices[i];
            WidgetKit.Set(label, model.noticeSwitches[i].label);
            if (box.IsChecked != model.noticeSwitches[i].on)
            {
                box.IsChecked = model.noticeSwitches[i].on;
            }
        }
    }

    /// <summary>
    /// Registers the label with its term key so that Sync can fill it; a caption made without this
    /// method would stay blank.
    /// </summary>
    private Label Caption(WidgetKit kit, string key)
    {
        var label = kit.Hint();
        captions.Add((label, key));
        return label;
    }
}
