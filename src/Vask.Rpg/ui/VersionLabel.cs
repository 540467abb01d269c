using Vask.Engine.Content;
using Vask.Engine.Diagnostics;
using Vask.Engine.Scenes;
using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>Shows the game's version (and the commit it was built from) in a label, for bug reports.</summary>
[ContentType]
public sealed class VersionLabel : SceneComponent
{
    /// <summary>The label to fill; when not authored, the label on the same object.</summary>
    public Label? Text;

    protected override void OnEnable()
    {
        Text ??= GetComponent<Label>();
        if (Text is not null)
        {
            Text.Text = BuildInfo.Of(typeof(VersionLabel).Assembly).Display;
        }
    }
}
