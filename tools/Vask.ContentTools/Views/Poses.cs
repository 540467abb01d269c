using System.Collections;

namespace Vask.ContentTools.Views;

/// <summary>The poses of a clip by node path, in the order the paths were first given; a path given again keeps its place.</summary>
public sealed class Poses : IEnumerable<KeyValuePair<string, Pose>>
{
    private readonly List<KeyValuePair<string, Pose>> _entries = [];

    public Pose this[string path]
    {
        set
        {
            var i = _entries.FindIndex(e => e.Key == path);
            if (i >= 0)
            {
                _entries[i] = new(path, value);
            }
            else
            {
                _entries.Add(new(path, value));
            }
        }
    }

    public void Add(string path, Pose pose) => this[path] = pose;

    public Poses Update(Poses other)
    {
        foreach (var (k, v) in other)
        {
            this[k] = v;
        }

        return this;
    }

    public IEnumerator<KeyValuePair<string, Pose>> GetEnumerator() => _entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
