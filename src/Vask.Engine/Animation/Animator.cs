using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Diagnostics;
using Vask.Engine.Scenes;
using Vask.Engine.Timing;

namespace Vask.Engine.Animation;

/// <summary>
/// Plays a controller on the nodes below its own: parameters and triggers are addressed by the
/// hash of their name (<see cref="StringToHash"/>, computed once by the caller), and each frame,
/// after the per-frame callbacks, it advances the states, takes the first transition that is due
/// and poses the nodes, so whatever hangs from a node (a weapon in a hand) follows it.
/// </summary>
[ContentType]
public sealed class Animator : SceneComponent
{
    private readonly HashSet<int> _warned = [];
    private ControllerGraph? _graph;
    private float[] _values = [];
    private bool[] _triggers = [];
    private Playback _current;
    private Playback _next;
    private bool _inTransition;
    private float _fadeElapsed;
    private float _fadeDuration;
    private bool _bound;
    private Channel[] _channels = [];
    private int[][] _clipChannels = [];
    private Quaternion[] _rot = [];
    private float[] _rotWeight = [];
    private Vector3[] _pos = [];
    private float[] _posWeight = [];
    private float[] _blendWeights = [];

    public AnimatorController? Controller;

    /// <summary>Multiplies the rate of every state.</summary>
    public float Speed = 1f;

    /// <summary>
    /// Raised with an event's name when play passes a <see cref="ClipEvent"/> of the clip that
    /// leads the current or the next state (in a blend, its heaviest clip), during <see cref="Evaluate"/>.
    /// </summary>
    public event Action<string>? EventRaised;

    public string CurrentState => Ready() ? _graph!.States[_current.State].Name : "";

    /// <summary>How many lengths of the current state have played (1 is one full play).</summary>
    public float CurrentNormalizedTime => Ready() ? _current.Normalized : 0f;

    public bool IsInTransition => Ready() && _inTransition;

    /// <summary>The state being faded to, or empty.</summary>
    public string NextState => Ready() && _inTransition ? _graph!.States[_next.State].Name : "";

    /// <summary>Weight of the state being faded to, 0 to 1.</summary>
    public float TransitionWeight => Ready() && _inTransition ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 0f;

    /// <summary>The 32-bit FNV-1a hash of a name; compute it once and keep it.</summary>
    public static int StringToHash(string name)
    {
        var h = 2166136261u;
        foreach (var ch in name)
        {
            h = (h ^ ch) * 16777619u;
        }

        return unchecked((int)h);
    }

    public bool IsInState(string name) => CurrentState == name;

    public bool HasParameter(int hash) => Ready() && _graph!.TryGetParameter(hash, out _);

    public void SetFloat(int hash, float value)
    {
        if (Find(hash, AnimatorParameterType.Float, out var i))
        {
            _values[i] = value;
        }
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public float GetFloat(int hash) => Find(hash, AnimatorParameterType.Float, out var i) ? _values[i] : 0f;

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    /// <summary>Sets a trigger; it stays set until a transition naming it fires or it is reset.</summary>
    public void SetTrigger(int hash)
    {
        if (Find(hash, AnimatorParameterType.Trigger, out var i))
        {
            _triggers[i] = true;
        }
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void ResetTrigger(int hash)
    {
        if (Find(hash, AnimatorParameterType.Trigger, out var i))
        {
            _triggers[i] = false;
        }
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public bool IsTriggerSet(int hash) => Find(hash, AnimatorParameterType.Trigger, out var i) && _triggers[i];

    /// <summary>Jumps to a state at once, from its start (or the given share of its length).</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (!Ready())
        {
            return;
        }

        if (!_graph!.StateIndex.TryGetValue(state, out var s))
        {
            Log.Warning($"Animator on '{SceneObject.Path}': no state '{state}' in '{Controller!.Name}'");
            return;
        }

        _current = new Playback(s, normalizedTime);
        _inTransition = false;
    }

    /// <summary>Finds the model's nodes again (after parts were added or replaced).</summary>
    public void Rebind() => _bound = false;

    /// <summary>Advances by <paramref name="deltaTime"/> seconds, takes a due transition and poses the nodes.</summary>
    public void Evaluate(float deltaTime)
    {
        if (!Ready())
        {
            return;
        }

        if (!_bound)
        {
            Bind();
        }

        Advance(deltaTime);
        TakeTransition();
        Pose();
    }

    protected override void LateUpdate() => Evaluate(Time.DeltaTime * Speed);

    private bool Ready()
    {
        if (Controller is null)
        {
            _graph = null;
            return false;
        }

        if (_graph is null || !ReferenceEquals(_graph, Controller.Graph))
        {
            Reset(Controller.Graph);
        }

        return true;
    }

    private void Reset(ControllerGraph graph)
    {
        _graph = graph;
        _values = [.. graph.Parameters.Select(p => p.Default)];
        _triggers = new bool[graph.Parameters.Length];
        _current = new Playback(graph.DefaultState, 0f);
        _inTransition = false;
        _blendWeights = new float[graph.MaxChildren];
        _bound = false;
    }

    private bool Find(int hash, AnimatorParameterType type, out int index)
    {
        index = -1;
        if (!Ready())
        {
            return false;
        }

        if (_graph!.TryGetParameter(hash, out index) && _graph.Parameters[index].Type == type)
        {
            return true;
        }

        if (_warned.Add(hash))
        {
            Log.Warning($"Animator on '{SceneObject.Path}': '{Controller!.Name}' has no {type.ToString().ToLowerInvariant()} parameter with hash {hash}");
        }

        return false;
    }

    private float StateLength(int state)
    {
        var clips = _graph!.StateClips[state];
        if (clips.Length == 0)
        {
            return 1f;
        }

        if (clips.Length == 1)
        {
            return _graph.Clips[clips[0]].Length;
        }

        var w = BlendWeights(state);
        var length = 0f;
        for (var i = 0; i < clips.Length; i++)
        {
            length += w[i] * _graph.Clips[clips[i]].Length;
        }

        return MathF.Max(length, 1e-4f);
    }

    private Span<float> BlendWeights(int state)
    {
        var children = _graph!.StateChildren[state];
        var w = _blendWeights.AsSpan(0, children.Length);
        BlendTree.Weights(children, _values[_graph.BlendParameter[state]], w);
        return w;
    }

    private void Advance(float dt)
    {
        _current.Normalized = Step(_current, dt);
        if (!_inTransition)
        {
            return;
        }

        _next.Normalized = Step(_next, dt);
        _fadeElapsed += dt;
        if (_fadeElapsed >= _fadeDuration)
        {
            _current = _next;
            _inTransition = false;
        }
    }

    /// <summary>The state's new share of play after <paramref name="dt"/> seconds, raising the events passed on the way.</summary>
    private float Step(Playback play, float dt)
    {
        var from = play.Normalized;
        var to = from + dt * _graph!.States[play.State].Speed / StateLength(play.State);
        if (EventRaised is not null && to > from)
        {
            RaiseEvents(play.State, from, to);
        }

        return to;
    }

    private void RaiseEvents(int state, float from, float to)
    {
        var clips = _graph!.StateClips[state];
        if (clips.Length == 0)
        {
            return;
        }

        var lead = 0;
        if (clips.Length > 1)
        {
            var w = BlendWeights(state);
            for (var i = 1; i < w.Length; i++)
            {
                if (w[i] > w[lead])
                {
                    lead = i;
                }
            }
        }

        var clip = _graph.Clips[clips[lead]];
        if (clip.Events.Count == 0)
        {
            return;
        }

        foreach (var e in clip.Events)
        {
            // Passed when its place (a share of the length) lies in [from, to): in any round of a
            // looping clip, or before the end of one played once (an event at the very end fires on arrival).
            var at = e.Time / clip.Length;
            var passed = clip.Loop
                ? MathF.Ceiling(to - at) > MathF.Ceiling(from - at)
                : at < 1f ? at >= from && at < to : from < 1f && to >= 1f;
            if (passed)
            {
                EventRaised!(e.Name);
            }
        }
    }

    private void TakeTransition()
    {
        // A cross-fade runs to its end before the next transition is looked for.
        if (_inTransition)
        {
            return;
        }

        if (!TryTake(_graph!.FromAny, anyState: true))
        {
            TryTake(_graph.FromState[_current.State], anyState: false);
        }
    }

    private bool TryTake(GraphTransition[] transitions, bool anyState)
    {
        foreach (var t in transitions)
        {
            if (anyState && t.To == _current.State && !t.Source.CanTransitionToSelf)
            {
                continue;
            }

            if (t.Trigger >= 0 && !_triggers[t.Trigger])
            {
                continue;
            }

            if (t.Source.HasExitTime && _current.Normalized < t.Source.ExitTime)
            {
                continue;
            }

            var holds = true;
            foreach (var (p, c) in t.Conditions)
            {
                if (!c.Holds(_values[p]))
                {
                    holds = false;
                    break;
                }
            }

            if (!holds)
            {
                continue;
            }

            if (t.Trigger >= 0)
            {
                _triggers[t.Trigger] = false;
            }

            if (t.Source.Duration <= 0f)
            {
                _current = new Playback(t.To, 0f);
            }
            else
            {
                _next = new Playback(t.To, 0f);
                _inTransition = true;
                _fadeElapsed = 0f;
                _fadeDuration = t.Source.Duration;
            }

            return true;
        }

        return false;
    }

    private void Bind()
    {
        _bound = true;
        var channels = new List<Channel>();
        var byNode = new Dictionary<SceneNode, int>();
        _clipChannels = new int[_graph!.Clips.Length][];
        for (var c = 0; c < _graph.Clips.Length; c++)
        {
            var clip = _graph.Clips[c];
            var map = new int[clip.Curves.Count];
            for (var k = 0; k < map.Length; k++)
            {
                var curve = clip.Curves[k];
                var node = SceneObject.FindChild(curve.Path)?.Node;
                if (node is null)
                {
                    map[k] = -1;
                    Log.Warning($"Animator on '{SceneObject.Path}': clip '{clip.Name}' moves '{curve.Path}', which this model does not have");
                    continue;
                }

                if (!byNode.TryGetValue(node, out var ch))
                {
                    ch = channels.Count;
                    byNode[node] = ch;
                    channels.Add(new Channel(node, node.LocalRotation, node.LocalPosition));
                }

                var channel = channels[ch];
                channel.HasRotation |= curve.HasRotation;
                channel.HasPosition |= curve.HasPosition;
                channels[ch] = channel;
                map[k] = ch;
            }

            _clipChannels[c] = map;
        }

        _channels = [.. channels];
        _rot = new Quaternion[_channels.Length];
        _rotWeight = new float[_channels.Length];
        _pos = new Vector3[_channels.Length];
        _posWeight = new float[_channels.Length];
    }

    private void Pose()
    {
        if (_channels.Length == 0)
        {
            return;
        }

        Array.Clear(_rot);
        Array.Clear(_rotWeight);
        Array.Clear(_pos);
        Array.Clear(_posWeight);
        var fade = TransitionWeight;
        AddState(_current, 1f - fade);
        if (_inTransition)
        {
            AddState(_next, fade);
        }

        for (var i = 0; i < _channels.Length; i++)
        {
            ref readonly var ch = ref _channels[i];
            if (ch.HasRotation)
            {
                var q = _rot[i];
                var rest = 1f - _rotWeight[i];
                if (rest > 1e-5f)
                {
                    q += Signed(ch.RestRotation, q) * rest;
                }

                ch.Node.LocalRotation = q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : ch.RestRotation;
            }

            if (ch.HasPosition)
            {
                ch.Node.LocalPosition = _pos[i] + ch.RestPosition * MathF.Max(0f, 1f - _posWeight[i]);
            }
        }
    }

    private void AddState(Playback play, float weight)
    {
        if (weight <= 1e-5f)
        {
            return;
        }

        var clips = _graph!.StateClips[play.State];
        if (clips.Length == 1)
        {
            AddClip(clips[0], play.Normalized, weight);
            return;
        }

        if (clips.Length == 0)
        {
            return;
        }

        var w = BlendWeights(play.State);
        for (var i = 0; i < clips.Length; i++)
        {
            if (w[i] > 1e-5f)
            {
                AddClip(clips[i], play.Normalized, weight * w[i]);
            }
        }
    }

    private void AddClip(int clipIndex, float normalized, float weight)
    {
        var clip = _graph!.Clips[clipIndex];
        var time = clip.TimeAt(normalized);
        var map = _clipChannels[clipIndex];
        for (var k = 0; k < map.Length; k++)
        {
            var ch = map[k];
            if (ch < 0)
            {
                continue;
            }

            var curve = clip.Curves[k];
            if (curve.HasRotation)
            {
                _rot[ch] += Signed(curve.SampleRotation(time), _rot[ch]) * weight;
                _rotWeight[ch] += weight;
            }

            if (curve.HasPosition)
            {
                _pos[ch] += curve.SamplePosition(time) * weight;
                _posWeight[ch] += weight;
            }
        }
    }

    /// <summary>The rotation or its negative, whichever lies on the side of <paramref name="reference"/>.</summary>
    private static Quaternion Signed(Quaternion q, Quaternion reference) => Quaternion.Dot(q, reference) < 0f ? -q : q;

    private struct Playback(int state, float normalized)
    {
        public int State = state;
        public float Normalized = normalized;
    }

    private struct Channel(SceneNode node, Quaternion restRotation, Vector3 restPosition)
    {
        public SceneNode Node = node;
        public Quaternion RestRotation = restRotation;
        public Vector3 RestPosition = restPosition;
        public bool HasRotation;
        public bool HasPosition;
    }
}
