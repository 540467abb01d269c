/*
 * Builds the screen from code: a strip of tabs, a "Content" node with the rows of one section, and
 * two footer buttons. Each row builder places widgets whose clicks write a setting, call Changed
 * and run RefreshAll, which replays the delegates in _refreshers to bring the texts and tints up
 * to date. Rebinding is a small state machine on _capture: BeginRebind fills it, Update passes
 * control to Capture while it is set, and CompleteRebind or CancelCapture leaves it through
 * EndCapture. A change of section rebuilds the content; a change of language rebuilds tabs,
 * content and footer.
 */
using System.Globalization;
using System.Numerics;
using Vask.Engine;
using Vask.Engine.Content;
using Vask.Engine.Input;
using Vask.Engine.Mathematics;
using Vask.Engine.Scenes;
using Vask.Engine.Timing;
using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>
/// The settings screen: a row of section tabs over the rows of the chosen section. Every change
/// applies at once through <see cref="PlayerSettings"/> and is saved when the screen closes. Key
/// bindings are changed by choosing a slot and pressing the new key or button; Escape (or
/// waiting) cancels, and a refused input says why on the message line. Outside a world the screen
/// closes itself on Cancel; in a world the world's UI mode machine does.
/// </summary>
[ContentType]
public sealed class UISettingsScreen : SceneComponent
{
    private const float PanelWidth = 1240f;
    private const float TabTop = 100f;
    private const float RowsTop = 190f;
    private const float RowHeight = 48f;
    private const float RowStep = 52f;
    private const float BindingRowStep = 50f;
    // Display's ten rows, closer together to stay clear of the footer.
    private const float DenseRowHeight = 42f;
    /// <summary>
    /// Ten rows end at 190 + 9 × 46 + 42 = 646, just above the footer at 652; with the normal step
    /// and height they would end at 706 and cover it.
    /// </summary>
    private const float DenseRowStep = 46f;
    private const double CaptureSeconds = 8.0;

    /// <summary>
    /// Read once, because Capture walks these arrays on each frame while it waits.
    /// </summary>
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] AllPadButtons = Enum.GetValues<GamepadButton>();

    /// <summary>The panel the rows are built in (1240 x 720 reference units).</summary>
    public RectNode Panel = null!;

    /// <summary>The message line (refused keys, waiting for a key).</summary>
    public Label? Message;

    /// <summary>
    /// Given to new buttons and put back by Tint and RefreshTabs on those that are not active.
    /// </summary>
    public Color ButtonColor = new(0.29f, 0.31f, 0.36f);

    public Color ActiveColor = new(0.85f, 0.64f, 0.25f);

    public Color TextColor = new(0.96f, 0.94f, 0.89f);

    public Color DimTextColor = new(0.67f, 0.70f, 0.76f);

    public Color WarningColor = new(0.95f, 0.62f, 0.35f);

    public float FontSize = 28f;

    /// <summary>
    /// Delegates that write current values into the widgets of the shown section. They hold
    /// references to those widgets, so the list must be emptied whenever the content is destroyed.
    /// </summary>
    private readonly List<Action> _refreshers = [];
    private readonly List<(SettingsSection Section, Button Button)> _tabs = [];
    /// <summary>
    /// Set by BuildContent before a section's rows are made and read by Row, Slider, Toggle and
    /// Choice, so the builders need no size arguments.
    /// </summary>
    private float _rowHeight = RowHeight;
    private float _rowStep = RowStep;
    /// <summary>
    /// Parent of the shown section's rows, destroyed and made anew by BuildContent; tabs and footer
    /// lie outside it.
    /// </summary>
    private SceneObject? _content;
    private SettingsSection _section;
    /// <summary>
    /// The slot waiting for an input, with the button that shows it; null when no rebind is
    /// running. While it is set, gameplay input is suspended and menu navigation is off, so clear
    /// it through EndCapture, which undoes both.
    /// </summary>
    private (ControlAction Action, bool Gamepad, Button Button)? _capture;
    private double _captureStarted;
    /// <summary>
    /// The input sample count when the capture began; Capture waits for a later sample.
    /// </summary>
    private long _captureFrame;
    private double _lastChange;
    /// <summary>
    /// Path under Panel of the button to select on a coming Update, or null.
    /// </summary>
    private string? _focusAfterBuild;

    /// <summary>The section shown.</summary>
    public SettingsSection Section => _section;

    /// <summary>Waiting for the key or button to bind, if any.</summary>
    public bool IsCapturing => _capture is not null;

    /// <summary>The message line's text now.</summary>
    public string MessageText => Message?.Text ?? "";

    private static GameSettings Settings => PlayerSettings.Current;

    /// <summary>Shows a section, as its tab does.</summary>
    public void ShowSection(SettingsSection section)
    {
        // Must come before the rebuild, since the capture refers to a button inside the content
        // that BuildContent destroys.
        CancelCapture();
        _section = section;
        BuildContent();
        RefreshTabs();
    }

    /// <summary>Starts waiting for the new input of an action's keyboard or gamepad slot.</summary>
    public void BeginRebind(ControlAction action, bool gamepad)
    {
        // Ends an earlier capture first, so its slot gets its name back in place of the "…".
        CancelCapture();
        if (ControlBindings.IsLocked(action, gamepad))
        {
            Say(string.Format(CultureInfo.InvariantCulture, Text("binding_locked"), Text(ControlBindings.TextKey(action))), true);
            return;
        }

        // The path repeats the names given in BuildBindings: a row "Binding" plus the action, with
        // children "Key" and "Pad". If those names change, or another section is shown, no button
        // is found and no capture starts.
        var button = _content?.FindChild($"Binding{action}/{(gamepad ? "Pad" : "Key")}")?.GetComponent<Button>();
        if (button is null)
        {
            return;
        }

        _capture = (action, gamepad, button);
        _captureStarted = Time.UnscaledTime;
        // The press that chose this slot belongs to the current sample. Remembering the count lets
        // Capture skip it, so that press is not bound as the new input.
        _captureFrame = InputSystem.Of(EngineContext.Current).SampleCount;
        // From here on the pressed key must neither act in the game nor move the menu focus;
        // EndCapture turns both back on.
        Logic.UserInput.Suspended = true;
        UISystem.Current.Navigation.Enabled = false;
        SetButtonText(button, "…");
        Say(Text(gamepad ? "binding_press_pad" : "binding_press_key"), false);
    }

    /// <summary>Binds an input to the slot being captured (also what a key press does); false when refused.</summary>
    public bool CompleteRebind(ControlInput input)
    {
        // The pattern copies the capture into a local, which is still needed after EndCapture has
        // set the field to null.
        if (_capture is not { } capture)
        {
            return false;
        }

        // Input and navigation are restored before the binding is tried, so a refused input leaves
        // the screen usable as well.
        EndCapture();
        var ok = Settings.Controls.TryRebind(capture.Action, capture.Gamepad, input, out var refusal);
        if (ok)
        {
            Changed();
            Say("", false);
        }
        else
        {
            Say(refusal ?? "", true);
        }

        // Needed after a refusal too: the button still shows "…" and must go back to the name of
        // the binding in force.
        RefreshAll();
        UISystem.Current.Navigation.Select(capture.Button);
        return ok;
    }

    /// <summary>
    /// Does nothing without a capture, so other methods call it first without checking. With one,
    /// it also clears the message line, so a caller's own message has to come afterwards.
    /// </summary>
    public void CancelCapture()
    {
        if (_capture is not { } capture)
        {
            return;
        }

        EndCapture();
        Say("", false);
        RefreshAll();
        UISystem.Current.Navigation.Select(capture.Button);
    }

    /// <summary>Puts the shown section back to the authored defaults.</summary>
    public void RestoreDefaults()
    {
        CancelCapture();
        // Copies into the settings object in use instead of replacing it, so the rows' delegates,
        // which hold that object, read the restored values.
        Settings.CopySection(_section, PlayerSettings.Defaults);
        Changed();
        // The language section ends here without a message; when the language changes,
        // OnLanguageChanged rebuilds the texts.
        if (_section == SettingsSection.Language)
        {
            return;
        }

        RefreshAll();
        Say(Text("settings_restored"), false);
    }

    /// <summary>Leaves the screen: back to the pause in a world, else to the screen below.</summary>
    public void Back()
    {
        // Comes before the press below, because EndCapture resets the user input and would drop a
        // Cancel set earlier.
        CancelCapture();
        if (InWorld)
        {
            // In a world the screen does not close itself: it feeds in a Cancel press, and the
            // world's UI mode machine reacts to it.
            Logic.UserInput.SetButtonPressed(ButtonTypes.Cancel);
        }
        else
        {
            UIScreenManager.I.CloseCurrent();
        }
    }

    /// <summary>
    /// True when the world's UI controller exists, is active and is in the settings mode; Back and
    /// Update use it to decide who closes the screen.
    /// </summary>
    private static bool InWorld => WorldUIController.I is { IsActiveAndEnabled: true } controller && controller.CurrentMode == WorldUIModes.Settings;

    protected override void OnEnable()
    {
        // Paired with the removal in OnDisable; without that, the localization service would go on
        // calling a disabled screen.
        EngineContext.Current.Localization.LanguageChanged += OnLanguageChanged;
        BuildAll();
    }

    protected override void OnDisable()
    {
        if (_capture is not null)
        {
            // EndCapture rather than CancelCapture: input and navigation must be given back, but
            // there is no point in refreshing or selecting buttons of a screen that is going away.
            EndCapture();
        }

        // The engine context may already be gone when the screen is disabled, and then there is no
        // service left to unsubscribe from.
        if (EngineContext.HasCurrent)
        {
            EngineContext.Current.Localization.LanguageChanged -= OnLanguageChanged;
        }

        PlayerSettings.SaveIfDirty();
    }

    protected override void Update()
    {
        // While a slot waits, the rest is skipped: no focus change, no delayed save and no Cancel,
        // so Escape ends the capture without also closing the screen.
        if (_capture is not null)
        {
            Capture();
            return;
        }

        if (_focusAfterBuild is not null)
        {
            var target = Panel.SceneObject.FindChild(_focusAfterBuild)?.GetComponent<Button>();
            // Cleared before the result is checked, so a path that finds no button is tried once
            // and then dropped.
            _focusAfterBuild = null;
            if (target is not null)
            {
                UISystem.Current.Navigation.Select(target);
            }
        }

        // Saved a moment after the last change as well, so a crash or a closed window keeps it.
        if (PlayerSettings.Dirty && Time.UnscaledTime - _lastChange > 1.0)
        {
            PlayerSettings.SaveIfDirty();
        }

        // InWorld is tested first, so in a world the Cancel press is not taken here and stays for
        // the world's UI.
        if (!InWorld && Logic.UserInput is { } input && input.TakePressedButton(ButtonTypes.Cancel))
        {
            Back();
        }
    }

    private void Capture()
    {
        var devices = InputSystem.Of(EngineContext.Current);
        // No new sample since the capture began means the devices still report the press that
        // started it.
        if (devices.SampleCount <= _captureFrame)
        {
            return;
        }

        // Tested before the key loop and for both kinds of slot, so Escape cancels here and does
        // not reach the binding code. The wait uses unscaled time and therefore runs out during a
        // pause too.
        if (devices.GetKeyDown(Key.Escape) || Time.UnscaledTime - _captureStarted > CaptureSeconds)
        {
            CancelCapture();
            return;
        }

        var gamepad = _capture!.Value.Gamepad;
        if (gamepad)
        {
            foreach (var b in AllPadButtons)
            {
                if (devices.GetGamepadButtonDown(b))
                {
                    // Return straight after binding: the capture is over, and a second button
                    // pressed in the same sample must not be handled. The first in enum order
                    // wins.
                    CompleteRebind(ControlInput.Of(b));
                    return;
                }
            }

            // Triggers are read as axes, so more than half a pull counts as a press: 0.4 is
            // ignored, 0.6 binds.
            foreach (var t in new[] { GamepadAxis.LeftTrigger, GamepadAxis.RightTrigger })
            {
                if (devices.GetGamepadAxis(t) > 0.5f)
                {
                    CompleteRebind(ControlInput.Of(t));
                    return;
                }
            }

            // Keys and mouse buttons do not fill a gamepad slot.
            return;
        }

        foreach (var k in AllKeys)
        {
            if (k != Key.None && devices.GetKeyDown(k))
            {
                CompleteRebind(ControlInput.Of(k));
                return;
            }
        }

        // Reached when no key went down, so a key wins over a mouse button pressed in the same
        // sample.
        foreach (var m in new[] { MouseButton.Left, MouseButton.Right, MouseButton.Middle })
        {
            if (devices.GetMouseButtonDown(m))
            {
                CompleteRebind(ControlInput.Of(m));
                return;
            }
        }
    }

    /// <summary>
    /// The common way out of a capture. It leaves texts, message and focus to the caller, and
    /// checks for missing user input and engine context because OnDisable can call it late.
    /// </summary>
    private void EndCapture()
    {
        _capture = null;
        if (Logic.UserInput is { } input)
        {
            input.Suspended = false;
            // Drops input gathered so far, so the key just pressed for the slot does not also act
            // as a command.
            input.Reset();
        }

        if (EngineContext.HasCurrent)
        {
            UISystem.Current.Navigation.Enabled = true;
        }
    }

    private void OnLanguageChanged()
    {
        // Every text of the screen is rebuilt in the new language; the focus stays where it was.
        BuildAll();
        // The button exists in the language section alone; in another section the path finds
        // nothing and the focus is left as it is. Selection waits for Update.
        _focusAfterBuild = $"Content/Language{Localizer().Language}";
    }

    private static Vask.Engine.Localization.LocalizationService Localizer() => EngineContext.Current.Localization;

    /// <summary>
    /// Call after the setting has been written, since listeners are notified from here. It also
    /// restarts the one-second wait before the save in Update, so a run of quick clicks leads to
    /// one save after the last.
    /// </summary>
    private void Changed()
    {
        _lastChange = Time.UnscaledTime;
        PlayerSettings.NotifyChanged();
    }

    private void BuildAll()
    {
        // The tabs hang directly on Panel, so rebuilding the content does not remove them; left in
        // place, they would lie under the new ones.
        foreach (var (_, b) in _tabs)
        {
            b.SceneObject.Scene.DestroyImmediate(b.SceneObject);
        }

        _tabs.Clear();
        var sections = Enum.GetValues<SettingsSection>();
        // The panel less 40 units at either side and 12 between tabs, shared equally. With five
        // sections: (1240 − 80 − 48) / 5 = 222.4.
        var width = (PanelWidth - 80f - (sections.Length - 1) * 12f) / sections.Length;
        for (var i = 0; i < sections.Length; i++)
        {
            // A fresh local for each pass, so the click delegate keeps its own section; capturing
            // i would give the tabs one shared counter.
            var section = sections[i];
            var tab = MakeButton(Panel.Node, $"Tab{section}", new Vector2(40f + i * (width + 12f), TabTop), new Vector2(width, 52f), Text(SectionKey(section)), () => ShowSection(section));
            _tabs.Add((section, tab));
        }

        BuildContent();
        RefreshTabs();
        BuildFooter();
    }

    private void BuildFooter()
    {
        // The old buttons are found by name, so these names must match those passed to MakeButton
        // below, or a language change would stack new buttons on old ones.
        foreach (var name in new[] { "Restore", "BackButton" })
        {
            if (Panel.SceneObject.FindChild(name) is { } old)
            {
                old.Scene.DestroyImmediate(old);
            }
        }

        MakeButton(Panel.Node, "Restore", new Vector2(40f, 652f), new Vector2(380f, 56f), Text("restore_defaults"), RestoreDefaults);
        MakeButton(Panel.Node, "BackButton", new Vector2(PanelWidth - 420f, 652f), new Vector2(380f, 56f), Text("back"), Back);
    }

    private void RefreshTabs()
    {
        foreach (var (section, button) in _tabs)
        {
            var image = button.GetComponent<Image>();
            if (image is not null)
            {
                image.Color = section == _section ? ActiveColor : ButtonColor;
            }
        }
    }

    private void BuildContent()
    {
        if (_content is not null)
        {
            _content.Scene.DestroyImmediate(_content);
        }

        // The old delegates write to widgets that have just been destroyed.
        _refreshers.Clear();
        _content = Panel.SceneObject.Scene.CreateObject("Content", Panel.Node);
        var rect = _content.AddComponent<RectNode>();
        rect.Stretch();
        // The running top edge of the next row; the builders take it by reference and move it
        // down.
        var y = RowsTop;
        // The delegates below capture this object, not the property. If PlayerSettings.Current
        // were replaced while the section is shown, these rows would go on editing the old object
        // until the next build.
        var s = Settings;
        (_rowHeight, _rowStep) = (RowHeight, RowStep);
        switch (_section)
        {
            case SettingsSection.Controls:
                Slider(ref y, "MouseSensitivity", "mouse_sensitivity", () => s.MouseSensitivity, v => s.MouseSensitivity = v, GameSettings.MinSensitivity, GameSettings.MaxSensitivity, 0.1f, Times);
                Toggle(ref y, "InvertLook", "invert_look", () => s.InvertLook, v => s.InvertLook = v);
                Slider(ref y, "GamepadSensitivity", "gamepad_sensitivity", () => s.GamepadSensitivity, v => s.GamepadSensitivity = v, GameSettings.MinSensitivity, GameSettings.MaxSensitivity, 0.1f, Times);
                Choice(ref y, "LockOnMode", "lock_on_mode", () => Text(s.LockOnHold ? "lock_on_hold" : "lock_on_toggle"), () => s.LockOnHold = !s.LockOnHold);
                break;
            case SettingsSection.Display:
                (_rowHeight, _rowStep) = (DenseRowHeight, DenseRowStep);
                Toggle(ref y, "Fullscreen", "fullscreen", () => s.Fullscreen, v => s.Fullscreen = v);
                Choice(ref y, "WindowSize", "window_size", () => $"{s.WindowWidth} × {s.WindowHeight}", NextWindowSize);
                Toggle(ref y, "VSync", "vsync", () => s.VSync, v => s.VSync = v);
                Slider(ref y, "FieldOfView", "field_of_view", () => s.FieldOfView, v => s.FieldOfView = v, GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView, 5f, v => $"{v:0}°");
                Slider(ref y, "UIScale", "ui_scale", () => s.UIScale, v => s.UIScale = (int)MathF.Round(v), GameSettings.MinUIScale, GameSettings.MaxUIScale, 5f, v => $"{v:0} %");
                Choice(ref y, "Shadows", "shadows", () => Text(!s.Shadows ? "off" : s.LowShadows switch { null => "shadows_auto", true => "shadows_low", false => "shadows_high" }), NextShadows);
                Toggle(ref y, "Antialiasing", "antialiasing", () => s.Antialiasing, v => s.Antialiasing = v);
                // A scale of 0 is shown as the automatic choice; other values are percentages.
                Choice(ref y, "SceneScale", "scene_scale", () => s.SceneScale == 0 ? Text("scene_scale_auto") : $"{s.SceneScale} %", NextSceneScale);
                Choice(ref y, "RenderAhead", "render_ahead", () => Text(s.RenderAhead switch { null => "render_ahead_auto", true => "on", false => "off" }), NextRenderAhead);
                Toggle(ref y, "Grass", "grass", () => s.Grass, v => s.Grass = v);
                break;
            case SettingsSection.Sound:
                Slider(ref y, "MasterVolume", "master_volume", () => s.MasterVolume, v => s.MasterVolume = v, 0f, 1f, 0.1f, Percent);
                Slider(ref y, "EffectsVolume", "effects_volume", () => s.EffectsVolume, v => s.EffectsVolume = v, 0f, 1f, 0.1f, Percent);
                Slider(ref y, "MusicVolume", "music_volume", () => s.MusicVolume, v => s.MusicVolume = v, 0f, 1f, 0.1f, Percent);
                break;
            case SettingsSection.Language:
                foreach (var language in Localizer().AvailableLanguages())
                {
                    var code = language;
                    // Unlike the other rows, the click does not call RefreshAll: a changed
                    // language comes back through OnLanguageChanged, which rebuilds the screen.
                    var button = MakeButton(_content.Node, $"Language{code}", new Vector2(320f, y), new Vector2(600f, RowHeight), Text("language_" + code), () =>
                    {
                        s.Language = code;
                        Changed();
                    });
                    // Compares with the language the localization service is using, not with the
                    // stored setting, so the tint shows what is in effect.
                    _refreshers.Add(() => Tint(button, Localizer().Language == code));
                    y += RowStep;
                }

                break;
            case SettingsSection.KeyBindings:
                BuildBindings();
                break;
        }

        // Needed for the first display as well, since sliders, toggles and choices are created
        // with empty texts.
        RefreshAll();
    }

    private void BuildBindings()
    {
        var node = _content!.Node;
        // Rows with an action can be rebound; a null action marks the fixed menu rows, made of
        // dimmed labels instead of buttons.
        var rows = new List<(string Name, string Label, Func<string> Key, Func<string> Pad, ControlAction? Action)>();
        foreach (var a in ControlBindings.Actions)
        {
            var action = a;
            rows.Add(($"Binding{a}", Text(ControlBindings.TextKey(a)), () => Settings.Controls.Keyboard(action).DisplayName(), () => Settings.Controls.Gamepad(action).DisplayName(), a));
        }

        rows.Add(("MenuConfirm", Text("menu_confirm"), () => ControlInput.Of(Key.Return).DisplayName(), () => ControlBindings.MenuConfirmPad.DisplayName(), null));
        rows.Add(("MenuBack", Text("menu_back"), () => ControlInput.Of(Key.Escape).DisplayName(), () => ControlBindings.MenuBackPad.DisplayName(), null));

        // Rounds up, so an odd row goes to the left column: 15 rows give 8 and 7. Nine rows per
        // column end at 190 + 8 × 50 + 44 = 634; a tenth would run into the footer at 652.
        var perColumn = (rows.Count + 1) / 2;
        for (var column = 0; column < 2; column++)
        {
            var x = 40f + column * 610f;
            MakeLabel(node, $"HeadKey{column}", new Vector2(x + 250f, RowsTop - 34f), new Vector2(145f, 30f), Text("keyboard_mouse"), 20f, TextAlignment.MiddleCenter, DimTextColor);
            MakeLabel(node, $"HeadPad{column}", new Vector2(x + 400f, RowsTop - 34f), new Vector2(145f, 30f), Text("gamepad"), 20f, TextAlignment.MiddleCenter, DimTextColor);
        }

        for (var i = 0; i < rows.Count; i++)
        {
            var (name, label, key, pad, action) = rows[i];
            // Integer division picks the column and the remainder the row: with 8 per column, row
            // 10 lands in column 1 as its third row.
            var x = 40f + (i / perColumn) * 610f;
            var y = RowsTop + (i % perColumn) * BindingRowStep;
            var row = MakeNode(node, name, new Vector2(x, y), new Vector2(550f, BindingRowStep - 6f));
            MakeLabel(row.Node, "Label", new Vector2(0f, 0f), new Vector2(244f, BindingRowStep - 6f), label, 22f, TextAlignment.MiddleLeft, action is null ? DimTextColor : TextColor);
            if (action is { } bound)
            {
                var k = MakeButton(row.Node, "Key", new Vector2(250f, 0f), new Vector2(145f, BindingRowStep - 6f), key(), () => BeginRebind(bound, false), 22f);
                var p = MakeButton(row.Node, "Pad", new Vector2(400f, 0f), new Vector2(145f, BindingRowStep - 6f), pad(), () => BeginRebind(bound, true), 22f);
                // A locked keyboard slot is disabled here. The gamepad button stays active, and if
                // its slot is locked BeginRebind answers with a message.
                if (ControlBindings.IsLocked(bound, false))
                {
                    k.Interactable = false;
                }

                _refreshers.Add(() =>
                {
                    SetButtonText(k, key());
                    SetButtonText(p, pad());
                });
            }
            else
            {
                MakeLabel(row.Node, "Key", new Vector2(250f, 0f), new Vector2(145f, BindingRowStep - 6f), key(), 22f, TextAlignment.MiddleCenter, DimTextColor);
                MakeLabel(row.Node, "Pad", new Vector2(400f, 0f), new Vector2(145f, BindingRowStep - 6f), pad(), 22f, TextAlignment.MiddleCenter, DimTextColor);
            }
        }
    }

    /// <summary>
    /// Not a dragged slider but a value between a "−" and a "+" button. The accessors work in the
    /// setting's own unit, and format alone decides how it reads.
    /// </summary>
    private void Slider(ref float y, string name, string textKey, Func<float> get, Action<float> set, float min, float max, float step, Func<float, string> format)
    {
        var row = Row(ref y, name, textKey);
        var value = MakeLabel(row.Node, "Value", new Vector2(620f, 0f), new Vector2(440f, _rowHeight), "", FontSize, TextAlignment.MiddleCenter, TextColor);
        MakeButton(row.Node, "Less", new Vector2(520f, 0f), new Vector2(90f, _rowHeight), "−", () => Step(-1f));
        MakeButton(row.Node, "More", new Vector2(1070f, 0f), new Vector2(90f, _rowHeight), "+", () => Step(1f));
        _refreshers.Add(() => value.Text = format(get()));

        // A value off the grid is pulled onto it: 62 with step 5 goes up to 65 (67 / 5 rounds to
        // 13) and down to 55. The clamp comes last, so the limits hold even where they are not
        // multiples of the step.
        void Step(float direction)
        {
            // Steps land on the grid of the step, so 1.0 + 0.1 reads 1.1 and not 1.0999.
            var next = MathF.Round((get() + direction * step) / step) * step;
            set(Math.Clamp(next, min, max));
            Changed();
            RefreshAll();
        }
    }

    private void Toggle(ref float y, string name, string textKey, Func<bool> get, Action<bool> set)
    {
        var row = Row(ref y, name, textKey);
        var button = MakeButton(row.Node, "Value", new Vector2(520f, 0f), new Vector2(640f, _rowHeight), "", () =>
        {
            set(!get());
            Changed();
            RefreshAll();
        });
        _refreshers.Add(() =>
        {
            SetButtonText(button, Text(get() ? "on" : "off"));
            Tint(button, get());
        });
    }

    /// <summary>
    /// A button that moves to the next option on each click. The text is asked for again after next
    /// has run, so show must read the setting when called and not a stored copy.
    /// </summary>
    private void Choice(ref float y, string name, string textKey, Func<string> show, Action next)
    {
        var row = Row(ref y, name, textKey);
        var button = MakeButton(row.Node, "Value", new Vector2(520f, 0f), new Vector2(640f, _rowHeight), "", () =>
        {
            next();
            Changed();
            RefreshAll();
        });
        _refreshers.Add(() => SetButtonText(button, show()));
    }

    private SceneObject Row(ref float y, string name, string textKey)
    {
        var row = MakeNode(_content!.Node, name, new Vector2(40f, y), new Vector2(PanelWidth - 80f, _rowHeight));
        MakeLabel(row.Node, "Label", new Vector2(20f, 0f), new Vector2(480f, _rowHeight), Text(textKey), FontSize, TextAlignment.MiddleLeft, TextColor);
        // Moves the caller's y, so the order of the calls in BuildContent is the order on the
        // screen.
        y += _rowStep;
        return row;
    }

    /// <summary>The game's choice, high, low, off, and round again.</summary>
    private void NextShadows()
    {
        var s = Settings;
        (s.Shadows, s.LowShadows) = (s.Shadows, s.LowShadows) switch
        {
            (false, _) => (true, (bool?)null),
            (true, null) => (true, false),
            (true, false) => (true, true),
            (true, true) => (false, null),
        };
    }

    /// <summary>The game's choice, on, off, and round again.</summary>
    private void NextRenderAhead()
    {
        var s = Settings;
        s.RenderAhead = s.RenderAhead switch { null => true, true => false, false => null };
    }

    private void NextSceneScale()
    {
        var s = Settings;
        s.SceneScale = After(GameSettings.SceneScales, v => v == s.SceneScale);
    }

    private void NextWindowSize()
    {
        var s = Settings;
        // Width and height must both match; a size not in the list leads to the first entry.
        var next = After(GameSettings.WindowSizes, v => v.Width == s.WindowWidth && v.Height == s.WindowHeight);
        s.WindowWidth = next.Width;
        s.WindowHeight = next.Height;
    }

    /// <summary>The option after the current one, round to the first; the first when none is current.</summary>
    private static T After<T>(IReadOnlyList<T> options, Func<T, bool> isCurrent)
    {
        // Starting at −1 makes "none is current" come out as index 0. With three options, the last
        // one gives (2 + 1) % 3 = 0. The list must not be empty, as its count is the divisor, and
        // with duplicates the last match counts.
        var index = -1;
        for (var i = 0; i < options.Count; i++)
        {
            if (isCurrent(options[i]))
            {
                index = i;
            }
        }

        return options[(index + 1) % options.Count];
    }

    /// <summary>
    /// A refresher may write to widgets but must not rebuild the content: that would change the
    /// list during this loop, which throws.
    /// </summary>
    private void RefreshAll()
    {
        foreach (var r in _refreshers)
        {
            r();
        }
    }

    /// <summary>
    /// Replaces the line's text; an empty string clears it. Without a message label the text is
    /// dropped.
    /// </summary>
    private void Say(string text, bool warning)
    {
        if (Message is not null)
        {
            Message.Text = text;
            Message.Color = warning ? WarningColor : DimTextColor;
        }
    }

    private void Tint(Button button, bool active)
    {
        if (button.GetComponent<Image>() is { } image)
        {
            image.Color = active ? ActiveColor : ButtonColor;
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point in whatever language is shown: 1.1 reads
    /// "1.1×".
    /// </summary>
    private static string Times(float v) => $"{v.ToString("0.0", CultureInfo.InvariantCulture)}×";

    private static string Percent(float v) => $"{MathF.Round(v * 100f):0} %";

    private static string Text(string key) => LocalizeAdapter.GetText(key);

    /// <summary>
    /// The last arm takes key bindings and whatever is not named above, so a new section needs its
    /// own arm or its tab will carry the key bindings title.
    /// </summary>
    private static string SectionKey(SettingsSection section) => section switch
    {
        SettingsSection.Controls => "settings_controls",
        SettingsSection.Display => "settings_display",
        SettingsSection.Sound => "settings_sound",
        SettingsSection.Language => "language",
        _ => "settings_key_bindings",
    };

    private static void SetButtonText(Button button, string text)
    {
        // Relies on MakeButton naming the text child "Label"; a button without one is left alone.
        if (button.SceneObject.FindChild("Label")?.GetComponent<Label>() is { } label)
        {
            label.Text = text;
        }
    }

    /// <summary>A node placed from the top-left corner of its parent, in reference units.</summary>
    private static SceneObject MakeNode(SceneNode parent, string name, Vector2 topLeft, Vector2 size)
    {
        var obj = parent.SceneObject.Scene.CreateObject(name, parent);
        var rect = obj.AddComponent<RectNode>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        // Y grows upwards in the UI while callers measure downwards, hence the sign: a top-left of
        // (40, 190) becomes (40, −190) from the parent's top-left corner.
        rect.AnchoredPosition = new Vector2(topLeft.X, -topLeft.Y);
        rect.SizeDelta = size;
        return obj;
    }

    private static Label MakeLabel(SceneNode parent, string name, Vector2 topLeft, Vector2 size, string text, float fontSize, TextAlignment alignment, Color color)
    {
        var obj = MakeNode(parent, name, topLeft, size);
        var label = obj.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color;
        label.Wrap = false;
        // Text stays on one line and shrinks to fit, down to size 12, so longer translations keep
        // the row layout.
        label.ShrinkToFit = true;
        label.MinFontSize = 12f;
        label.Text = text;
        return label;
    }

    private Button MakeButton(SceneNode parent, string name, Vector2 topLeft, Vector2 size, string text, Action onClick, float? fontSize = null)
    {
        var obj = MakeNode(parent, name, topLeft, size);
        var image = obj.AddComponent<Image>();
        image.Color = ButtonColor;
        var button = obj.AddComponent<Button>();
        button.NormalColor = new Color(0.85f, 0.85f, 0.85f);
        button.HighlightedColor = Color.White;
        button.PressedColor = new Color(0.6f, 0.6f, 0.6f);
        button.OnClick.AddListener(onClick);
        var label = MakeLabel(obj.Node, "Label", Vector2.Zero, size, text, fontSize ?? FontSize, TextAlignment.MiddleCenter, TextColor);
        label.Bold = true;
        var labelRect = label.GetComponent<RectNode>()!;
        labelRect.Stretch();
        // On a stretched node the size is relative to the parent, so this leaves a margin: a 145 ×
        // 44 button gets a 129 × 38 label.
        labelRect.SizeDelta = new Vector2(-16f, -6f);
        return button;
    }
}
