/*
 * Turns an authored controller into index-based arrays, so that names need looking up only once.
 * The constructor does all the work in a fixed order: parameters, states with their clips, the
 * default state, transitions, then clip validation. Each stage relies on the tables filled before
 * it, and the first bad entry throws InvalidOperationException, which AnimatorController's content
 * check reports as a content error. Only parameter lookup by hash remains for callers afterwards.
 */
namespace Vask.Engine.Animation;

/// <summary>
/// A controller with every name resolved: parameters by hash, states and transitions by index,
/// the distinct clips it plays. Built once per controller and shared by its animators.
/// </summary>
internal sealed class ControllerGraph
{
    private readonly Dictionary<int, int> _parameterIndex = [];
    private readonly Dictionary<AnimationClip, int> _clipIndex = [];
    private readonly List<AnimationClip> _clips = [];

    public ControllerGraph(AnimatorController c)
    {
        var where = $"Controller '{c.Name}'";
        Parameters = [.. c.Parameters];
        for (var i = 0; i < Parameters.Length; i++)
        {
            var hash = Animator.StringToHash(Parameters[i].Name);
            // Keys are hashes, not names, so two parameters whose names hash alike are rejected
            // here as well.
            if (!_parameterIndex.TryAdd(hash, i))
            {
                throw new InvalidOperationException($"{where}: parameter '{Parameters[i].Name}' is declared twice.");
            }
        }

        States = [.. c.States];
        if (States.Length == 0)
        {
            throw new InvalidOperationException($"{where}: it has no states.");
        }

        // Ordinal comparison makes state names case-sensitive: "Idle" and "idle" are two states.
        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        StateClips = new int[States.Length][];
        StateChildren = new BlendChild[States.Length][];
        BlendParameter = new int[States.Length];
        // Starts at 1, so the value is at least 1 even when no state has a blend.
        MaxChildren = 1;
        for (var i = 0; i < States.Length; i++)
        {
            var s = States[i];
            if (!stateIndex.TryAdd(s.Name, i))
            {
                throw new InvalidOperationException($"{where}: state '{s.Name}' is declared twice.");
            }

            BlendParameter[i] = -1;
            // A blend takes precedence: when a state has both, its Clip is ignored.
            if (s.Blend is { } blend)
            {
                BlendParameter[i] = FloatParameter(blend.Parameter, $"{where} state '{s.Name}' blend");
                // Children without a clip are dropped, and the rest sorted because
                // BlendTree.Weights needs ascending thresholds: 4, 0, 2 becomes 0, 2, 4.
                var children = blend.Children.Where(ch => ch.Clip is not null).OrderBy(ch => ch.Threshold).ToArray();
                StateChildren[i] = children;
                // Built from the sorted array, so entry k here is the clip of child k in
                // StateChildren and matches weight k.
                StateClips[i] = [.. children.Select(ch => ClipIndex(ch.Clip!))];
                MaxChildren = Math.Max(MaxChildren, children.Length);
            }
            else
            {
                StateChildren[i] = [];
                // A state with neither blend nor clip is allowed and gets an empty list.
                StateClips[i] = s.Clip is null ? [] : [ClipIndex(s.Clip)];
            }
        }

        // Index 0 exists because an empty state list was refused above.
        DefaultState = string.IsNullOrEmpty(c.DefaultState) ? 0
            : stateIndex.TryGetValue(c.DefaultState, out var d) ? d
            : throw new InvalidOperationException($"{where}: the default state '{c.DefaultState}' does not exist.");

        var fromState = new List<GraphTransition>[States.Length];
        for (var i = 0; i < fromState.Length; i++)
        {
            fromState[i] = [];
        }

        var any = new List<GraphTransition>();
        for (var i = 0; i < c.Transitions.Count; i++)
        {
            var t = c.Transitions[i];
            var tw = $"{where} Transitions[{i}]";
            var to = stateIndex.TryGetValue(t.To, out var ti) ? ti : throw new InvalidOperationException($"{tw}: no state '{t.To}' to go to.");
            var trigger = -1;
            if (!string.IsNullOrEmpty(t.Trigger))
            {
                trigger = Parameter(t.Trigger, tw);
                if (Parameters[trigger].Type != AnimatorParameterType.Trigger)
                {
                    throw new InvalidOperationException($"{tw}: '{t.Trigger}' is not a trigger.");
                }
            }

            // ToArray resolves the conditions at once, so a missing or non-float parameter throws
            // here, under this transition's label.
            var conditions = t.Conditions.Select(cd => (FloatParameter(cd.Parameter, tw), cd)).ToArray();
            var g = new GraphTransition(t, to, trigger, conditions);
            // Tested before the state names, so "Any" means any state even if a state bears that
            // name.
            if (t.From == AnimatorTransition.AnyState)
            {
                any.Add(g);
            }
            else if (stateIndex.TryGetValue(t.From, out var from))
            {
                fromState[from].Add(g);
            }
            else
            {
                throw new InvalidOperationException($"{tw}: no state '{t.From}' to come from.");
            }
        }

        // Both arrays keep the order in which the transitions were authored.
        FromAny = [.. any];
        FromState = [.. fromState.Select(l => l.ToArray())];
        Clips = [.. _clips];
        // Runs after all states are read, so a clip shared by several states is validated once.
        foreach (var clip in Clips)
        {
            clip.Validate();
        }

        StateIndex = stateIndex;
    }

    public AnimatorParameter[] Parameters { get; }

    public AnimatorState[] States { get; }

    public IReadOnlyDictionary<string, int> StateIndex { get; }

    public int DefaultState { get; }

    /// <summary>Per state, the indices into <see cref="Clips"/> it plays (a blend's in threshold order).</summary>
    public int[][] StateClips { get; }

    /// <summary>Per state, a blend's children sorted by threshold (empty for a single clip).</summary>
    public BlendChild[][] StateChildren { get; }

    /// <summary>Per state, the parameter index a blend follows, or -1.</summary>
    public int[] BlendParameter { get; }

    public int MaxChildren { get; }

    public AnimationClip[] Clips { get; }

    public GraphTransition[] FromAny { get; }

    public GraphTransition[][] FromState { get; }

    public bool TryGetParameter(int hash, out int index) => _parameterIndex.TryGetValue(hash, out index);

    private int Parameter(string name, string where)
        => _parameterIndex.TryGetValue(Animator.StringToHash(name), out var i) ? i
            : throw new InvalidOperationException($"{where}: no parameter '{name}'.");

    /// <summary>
    /// Refuses triggers, so blends and conditions can only follow float parameters.
    /// </summary>
    private int FloatParameter(string name, string where)
    {
        var i = Parameter(name, where);
        return Parameters[i].Type == AnimatorParameterType.Float ? i
            : throw new InvalidOperationException($"{where}: '{name}' is not a float parameter.");
    }

    /// <summary>
    /// Hands out indices in order of first use: clips A, B, A give 0, 1, 0. Clips is copied from
    /// the same list, so the indices fit it.
    /// </summary>
    private int ClipIndex(AnimationClip clip)
    {
        if (!_clipIndex.TryGetValue(clip, out var i))
        {
            i = _clips.Count;
            _clips.Add(clip);
            _clipIndex[clip] = i;
        }

        return i;
    }
}
