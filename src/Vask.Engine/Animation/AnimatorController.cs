using Vask.Engine.Content;

namespace Vask.Engine.Animation;

/// <summary>
/// An authored state machine for animators: float and trigger parameters, states playing a clip
/// or a blend, and transitions between them (from a state, or from any state with "From": "Any").
/// Names, states and the keys of its clips are checked when it loads; a broken controller is a
/// content error naming the faulty entry.
/// </summary>
[ContentType]
public sealed class AnimatorController : Asset, IContentCheck
{
    private ControllerGraph? _graph;

    public List<AnimatorParameter> Parameters = [];

    public List<AnimatorState> States = [];

    /// <summary>The state an animator starts in; the first state when empty.</summary>
    public string DefaultState = "";

    public List<AnimatorTransition> Transitions = [];

    internal ControllerGraph Graph => _graph ??= new ControllerGraph(this);

    void IContentCheck.Check(ContentReader reader, string path)
    {
        try
        {
            _ = Graph;
        }
        catch (InvalidOperationException e)
        {
            throw reader.Error(path, e.Message);
        }
    }
}
