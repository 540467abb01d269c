using System.Text;
using Vask.Engine;
using Vask.Engine.Content;
using Vask.Engine.Localization;
using Vask.Engine.Scenes;
using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>
/// Shows the translation of its key in a label and follows a change of language. With a
/// <see cref="GamepadKey"/> it shows that text instead while the player uses a gamepad. In the
/// text, "{Jump}" and the like become the name of the input bound to the action on the device in
/// use. A key without translation leaves the label empty.
/// </summary>
[ContentType]
public sealed class LocalizedTextLabel : SceneComponent
{
    public string Key = "";

    /// <summary>Optional: the text shown while the player uses a gamepad.</summary>
    public string GamepadKey = "";

    /// <summary>The label to fill; when not authored, the label on the same object.</summary>
    public Label? Text;

    private LocalizationService? _localization;
    private UserInput? _input;
    private Action? _followChange;

    /// <summary>Sets the label's text for the current language and device.</summary>
    public void Refresh()
    {
        if (Text is null)
        {
            return;
        }

        var gamepad = _input?.UsingGamepad == true;
        var key = gamepad && !string.IsNullOrEmpty(GamepadKey) ? GamepadKey : Key;
        var text = string.IsNullOrEmpty(key) ? "" : Localizer.Translate(key) ?? "";
        Text.Text = text.Contains('{', StringComparison.Ordinal) ? FillBindings(text, gamepad) : text;
    }

    // Subscribed once and kept while disabled: labels inside pooled cards are switched on and off
    // on every rebuild, and each event subscription would allocate.
    protected override void OnEnable()
    {
        Text ??= GetComponent<Label>();
        _followChange ??= FollowChange;
        if (_localization is null && EngineContext.HasCurrent)
        {
            _localization = EngineContext.Current.Localization;
            _localization.LanguageChanged += _followChange;
        }

        var input = Logic.UserInput;
        if (!ReferenceEquals(input, _input))
        {
            if (_input is not null)
            {
                _input.DeviceChanged -= _followChange;
            }

            _input = input;
            if (_input is not null)
            {
                _input.DeviceChanged += _followChange;
            }
        }

        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_localization is not null)
        {
            _localization.LanguageChanged -= _followChange;
            _localization = null;
        }

        if (_input is not null)
        {
            _input.DeviceChanged -= _followChange;
            _input = null;
        }
    }

    // A disabled label catches up when it is enabled again.
    private void FollowChange()
    {
        if (IsActiveAndEnabled)
        {
            Refresh();
        }
    }

    /// <summary>A text with its "{Action}" tokens named by the inputs bound on the device the player uses now.</summary>
    public static string WithBindings(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Contains('{', StringComparison.Ordinal) ? FillBindings(text, Logic.UserInput?.UsingGamepad == true) : text;
    }

    private static string FillBindings(string text, bool gamepad)
    {
        var controls = PlayerSettings.Current.Controls;
        var result = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            var open = text.IndexOf('{', i);
            var close = open < 0 ? -1 : text.IndexOf('}', open);
            if (open < 0 || close < 0)
            {
                result.Append(text, i, text.Length - i);
                break;
            }

            result.Append(text, i, open - i);
            var name = text[(open + 1)..close];
            if (Enum.TryParse<ControlAction>(name, out var action) && !char.IsDigit(name[0]))
            {
                result.Append(controls.Get(action, gamepad).DisplayName());
            }
            else
            {
                result.Append(text, open, close - open + 1);
            }

            i = close + 1;
        }

        return result.ToString();
    }
}
