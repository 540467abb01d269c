using Vask.Engine.Diagnostics;

namespace Vask.Engine.UI;

/// <summary>
/// A list of handlers without arguments. Handlers may add or remove handlers while it is being
/// raised; the change takes effect from the next raise. A handler that throws is logged and the
/// others still run.
/// </summary>
public sealed class UIEvent
{
    private Action[] _handlers = [];

    public int Count => _handlers.Length;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var next = new Action[_handlers.Length + 1];
        _handlers.CopyTo(next, 0);
        next[^1] = handler;
        _handlers = next;
    }

    /// <summary>Removes the last added occurrence of the handler; false when it was not there.</summary>
    public bool RemoveListener(Action handler)
    {
        var i = Array.LastIndexOf(_handlers, handler);
        if (i < 0)
        {
            return false;
        }

        var next = new Action[_handlers.Length - 1];
        Array.Copy(_handlers, 0, next, 0, i);
        Array.Copy(_handlers, i + 1, next, i, _handlers.Length - i - 1);
        _handlers = next;
        return true;
    }

    public void RemoveAllListeners() => _handlers = [];

    /// <summary>Whether <paramref name="handler"/> is the one and only handler.</summary>
    public bool HasOnly(Action? handler) => _handlers.Length == 1 && ReferenceEquals(_handlers[0], handler);

    public void Invoke()
    {
        var handlers = _handlers;
        foreach (var h in handlers)
        {
            try
            {
                h();
            }
            catch (Exception e)
            {
                Log.Exception(e, "A click handler failed");
            }
        }
    }
}
