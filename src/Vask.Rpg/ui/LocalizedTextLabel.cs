using Vask.Engine.Content;
using Vask.Engine.Localization;
using Vask.Engine.Scenes;
using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>Shows the translation of its key in a label; a key without translation leaves the label empty.</summary>
[ContentType]
public sealed class LocalizedTextLabel : SceneComponent
{
    public string Key = "";

    /// <summary>The label to fill; when not authored, the label on the same object.</summary>
    public Label? Text;

    protected override void OnEnable()
    {
        Text ??= GetComponent<Label>();
        if (Text is not null)
        {
            Text.Text = string.IsNullOrEmpty(Key) ? "" : Localizer.Translate(Key) ?? "";
        }
    }
}
