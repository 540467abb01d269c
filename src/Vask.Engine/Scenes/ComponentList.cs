namespace Vask.Engine.Scenes;

/// <summary>
/// An ordered list of components that run one callback. Removal leaves a hole so indices stay put
/// while a phase iterates; holes are closed at the end of the frame.
/// </summary>
internal sealed class ComponentList(int slot)
{
    private readonly List<SceneComponent?> _items = new(256);
    private int _holes;

    public int Count => _items.Count;

    public SceneComponent? this[int index] => _items[index];

    public void Add(SceneComponent c)
    {
        if (c.ListIndex[slot] >= 0)
        {
            return;
        }

        c.ListIndex[slot] = _items.Count;
        _items.Add(c);
    }

    public void Remove(SceneComponent c)
    {
        var i = c.ListIndex[slot];
        if (i < 0)
        {
            return;
        }

        _items[i] = null;
        c.ListIndex[slot] = -1;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        var w = 0;
        for (var r = 0; r < _items.Count; r++)
        {
            var c = _items[r];
            if (c is null)
            {
                continue;
            }

            c.ListIndex[slot] = w;
            _items[w++] = c;
        }

        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
