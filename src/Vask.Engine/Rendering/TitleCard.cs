using Vask.Engine.Content;
using Vask.Engine.Mathematics;
using Vask.Engine.Scenes;

namespace Vask.Engine.Rendering;

/// <summary>A centred line of text over the frame, for placeholder scenes.</summary>
[ContentType]
public sealed class TitleCard : SceneComponent
{
    public string Text = "";

    public string Subtitle = "";

    public Color Color = Color.White;

    /// <summary>Height of the title as a share of the window height.</summary>
    public float Size = 0.09f;
}
