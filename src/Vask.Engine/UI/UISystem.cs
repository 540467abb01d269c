/*
 * Turns sampled input into handler calls on scene objects and keeps the laid-out list of graphics
 * that hit tests read and DrawList exposes. The constructor hooks Dispatch to the input system's
 * Sampled event, and Dispatch drives the rest: Layout, then Handle for the reported pointers, then
 * Navigation.Update, and last Cancel for tracks whose pointer is gone. Layout has to come first
 * because Raycast reads the draw list and the navigation reads the candidates it gathers. A
 * PointerTrack carries one pointer's press, drag and hover from frame to frame. Find picks the
 * object that receives an event and Send calls its handlers.
 */
using System.Numerics;
using Vask.Engine.Diagnostics;
using Vask.Engine.Input;
using Vask.Engine.Scenes;

namespace Vask.Engine.UI;

/// <summary>
/// The UI of one engine context: lays out every canvas, keeps the draw list (back to front), finds
/// the top-most graphic under a point, and sends pointer events from the mouse and from touches to
/// the handlers above it. Pointer events are sent at the start of the frame, right after the
/// devices are sampled, so Update sees their effects in the same frame.
/// </summary>
public sealed class UISystem
{
    /// <summary>Pass to <see cref="IsPointerOverUI"/> to ask about any pointer.</summary>
    public const int AnyPointer = int.MinValue;

    private readonly EngineContext _context;
    private readonly InputSystem _input;
    private readonly List<Canvas> _canvases = [];
    /// <summary>
    /// Root canvases in drawing order, rebuilt by Layout; _canvases itself stays in registration
    /// order.
    /// </summary>
    private readonly List<Canvas> _sorted = [];
    private readonly List<Graphic> _draw = [];
    /// <summary>
    /// Keyed by pointer id. An entry lives until a Dispatch in which its pointer is no longer
    /// reported.
    /// </summary>
    private readonly Dictionary<int, PointerTrack> _tracks = [];
    /// <summary>
    /// Ids to drop, gathered first so that _tracks is not changed while it is being enumerated.
    /// </summary>
    private readonly List<int> _gone = [];

    private UISystem(EngineContext context)
    {
        _context = context;
        _input = InputSystem.Of(context);
        Navigation = new UINavigation(_input);
        _input.Sampled += Dispatch;
    }

    /// <summary>
    /// Returns the context's instance, creating and storing it on the first call. Going through
    /// here matters because the constructor subscribes Dispatch: a second instance on the same
    /// input would send pointer events twice.
    /// </summary>
    public static UISystem Of(EngineContext context)
    {
        var existing = context.GetService<UISystem>();
        if (existing is not null)
        {
            return existing;
        }

        var created = new UISystem(context);
        context.SetService(created);
        return created;
    }

    /// <summary>The UI of the running context.</summary>
    public static UISystem Current => Of(EngineContext.Current);

    /// <summary>Sizes of the fonts, set by the backend; headless runs use fixed-width metrics.</summary>
    public IFontMetrics FontMetrics { get; set; } = new FixedFontMetrics();

    /// <summary>Choosing and pressing buttons with the gamepad and the arrow keys.</summary>
    public UINavigation Navigation { get; }

    /// <summary>The player's UI size on top of each canvas's own scaling (1 = as authored).</summary>
    public float UserScale { get; set; } = 1f;

    /// <summary>The graphics of the last layout, back to front.</summary>
    public IReadOnlyList<Graphic> DrawList => _draw;

    /// <summary>
    /// In registration order, nested canvases included, so it can hold more than Layout treats as
    /// roots.
    /// </summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    public int ScreenWidth => _input.ScreenWidth;

    public int ScreenHeight => _input.ScreenHeight;

    /// <summary>A point in pixels from the window's top-left corner (y down) in the UI's screen space (bottom-left, y up).</summary>
    public Vector2 FromTopLeft(Vector2 topLeftPixels) => new(topLeftPixels.X, _input.ScreenHeight - topLeftPixels.Y);

    /// <summary>
    /// True while the pointer lies over a graphic that catches it, or is holding a press that began
    /// on one; the game then keeps the pointer's clicks out of the world.
    /// </summary>
    public bool IsPointerOverUI(int pointerId = AnyPointer)
    {
        foreach (var (id, t) in _tracks)
        {
            // The flags date from the last Dispatch. PressOverUI keeps the answer true when a
            // press that began on a graphic is dragged off it, until the release.
            if ((pointerId == AnyPointer || pointerId == id) && (t.OverUI || t.PressOverUI))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The graphic under a screen point that catches the pointer, top-most first; null when none.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        // The list runs back to front, so walking it from the end meets the top-most graphic
        // first.
        for (var i = _draw.Count - 1; i >= 0; i--)
        {
            var g = _draw[i];
            // A clipped graphic catches the pointer only in its visible part, so a list row
            // scrolled out of its mask cannot be hit.
            if (g.RaycastTarget && (g.IsClipped ? g.ClipRect : g.Rect).Contains(screenPoint))
            {
                return g;
            }
        }

        return null;
    }

    /// <summary>Lays out every canvas for the current window size and rebuilds the draw list.</summary>
    public void Layout()
    {
        _draw.Clear();
        _sorted.Clear();
        Navigation.Candidates.Clear();
        foreach (var c in _canvases)
        {
            // Nested canvases are left out because VisitObject reaches them through their root;
            // listing them here too would add their graphics twice.
            if (!c.IsDestroyed && IsRootCanvas(c))
            {
                _sorted.Add(c);
            }
        }

        // Stable insertion sort: equal orders keep their registration order.
        for (var i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            var j = i - 1;
            // The strict comparison is what keeps ties in place: orders 2, 0, 2 become 0, 2, 2
            // with the first 2 still ahead of the second.
            while (j >= 0 && _sorted[j].SortOrder > c.SortOrder)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }

            _sorted[j + 1] = c;
        }

        // A window reported with zero size is laid out as 1 by 1, so ScaleFor is not handed a
        // zero.
        var w = Math.Max(1, _input.ScreenWidth);
        var h = Math.Max(1, _input.ScreenHeight);
        var screen = new Rect(0f, 0f, w, h);
        foreach (var c in _sorted)
        {
            // A UserScale of zero or less counts as 1. With a canvas scale of 1.5 and a UserScale
            // of 1.2 the result is 1.8.
            var scale = c.ScaleFor(w, h) * (UserScale > 0f ? UserScale : 1f);
            c.SetLayout(screen, screen, scale);
            VisitObject(c.SceneObject, screen, scale, screen, false);
        }
    }

    /// <summary>
    /// Registering twice has no effect. The order of registration decides which of two canvases
    /// with equal SortOrder is drawn first.
    /// </summary>
    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>
    /// Only active, enabled canvases among the ancestors count, so a canvas below a disabled one is
    /// laid out as a root of its own.
    /// </summary>
    private static bool IsRootCanvas(Canvas c)
    {
        for (var p = c.Node.Parent; p is not null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Testing ActiveSelf is enough for the walk, since VisitObject does not descend into a hidden
    /// object and so skips what lies below it.
    /// </summary>
    private static bool IsShown(SceneObject o) => o.ActiveSelf && !o.IsDestroyed && o.IsLive;

    /// <summary>
    /// Walks depth first, adding an object's own graphics before those of its children, so children
    /// are drawn on top and hit first. The clip parameters are local copies: a mask found here
    /// affects this object's later components and its descendants, not its siblings.
    /// </summary>
    private void VisitObject(SceneObject obj, Rect rect, float scale, Rect clip, bool clipped)
    {
        var comps = obj.Components;
        ListLayout? list = null;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled)
            {
                continue;
            }

            switch (c)
            {
                case Graphic g:
                    g.Rect = rect;
                    g.Scale = scale;
                    g.IsClipped = clipped;
                    g.ClipRect = clipped ? rect.Intersect(clip) : rect;
                    // Taken before the Add, so it equals the graphic's index in _draw.
                    g.DrawIndex = _draw.Count;
                    _draw.Add(g);
                    (g as Label)?.UpdateLayout(FontMetrics);
                    break;
                case Button b:
                    b.RefreshLook();
                    b.NavigationRect = clipped ? rect.Intersect(clip) : rect;
                    // Buttons that are not interactable, or have no area left after clipping,
                    // cannot be reached by the navigation.
                    if (b.Interactable && b.NavigationRect.Width > 0f && b.NavigationRect.Height > 0f)
                    {
                        Navigation.Candidates.Add(b);
                    }

                    break;
                case RectMask:
                    // Nested masks only narrow the area: a mask spanning 0 to 100 with one
                    // spanning 50 to 200 inside it leaves 50 to 100.
                    clip = clipped ? clip.Intersect(rect) : rect;
                    clipped = true;
                    break;
                case ListLayout l:
                    list = l;
                    break;
            }
        }

        var children = obj.Node.Children;
        var cursor = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            // A hidden child is skipped before Place is called, so it takes up no slot in a list.
            if (!IsShown(child))
            {
                continue;
            }

            var node = child.GetComponent<RectNode>();
            // A child without a RectNode takes over its parent's rectangle and scale unchanged.
            var childRect = rect;
            var childScale = scale;
            if (node is not null)
            {
                // Has to precede the placement below, which works from the node.
                child.GetComponent<ListLayout>()?.FitSize(child, node);
                if (list is not null)
                {
                    // The cursor is passed by reference to carry the running position from one
                    // shown child to the next.
                    childRect = list.Place(ref cursor, node, rect, scale);
                    node.SetLayout(rect, childRect, scale);
                }
                else
                {
                    node.ApplyLayout(rect, scale);
                    childRect = node.Rect;
                    if (node.FitInParent && childRect.Width > 0f && childRect.Height > 0f
                        && (childRect.Width > rect.Width || childRect.Height > rect.Height))
                    {
                        // Only ever shrinks. A child of 1000 by 600 in a parent of 800 by 600 gets
                        // min(0.8, 1) = 0.8, and its descendants inherit that scale. The checks
                        // above for a positive size keep the division valid.
                        childScale = scale * MathF.Min(rect.Width / childRect.Width, rect.Height / childRect.Height);
                        node.ApplyLayout(rect, childScale);
                        childRect = node.Rect;
                    }
                }
            }

            VisitObject(child, childRect, childScale, clip, clipped);
        }
    }

    private void Dispatch()
    {
        // Without canvases the work still goes on while tracks exist, so that open presses and
        // hovers get their closing events.
        if (_canvases.Count == 0 && _tracks.Count == 0)
        {
            return;
        }

        Layout();
        var threshold = _input.Bindings.DragThreshold;
        var pointers = _input.Pointers;
        foreach (var t in _tracks.Values)
        {
            // Tracks still unmarked after the loop below belong to pointers that vanished.
            t.Seen = false;
        }

        for (var i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (!_tracks.TryGetValue(p.Id, out var track))
            {
                track = new PointerTrack(p.Id);
                _tracks[p.Id] = track;
            }

            track.Seen = true;
            Handle(track, p, threshold);
        }

        // Runs after the pointer handlers, but on the candidates gathered by the Layout above.
        Navigation.Update(_context.Time.UnscaledTime);

        _gone.Clear();
        foreach (var (id, t) in _tracks)
        {
            if (!t.Seen)
            {
                Cancel(t);
                _gone.Add(id);
            }
        }

        foreach (var id in _gone)
        {
            _tracks.Remove(id);
        }
    }

    /// <summary>
    /// Handles one pointer for one frame, in the order scroll, hover, press, drag, release. A press
    /// and release within the same frame therefore still give down, up and click.
    /// </summary>
    private void Handle(PointerTrack t, PointerState p, float threshold)
    {
        var hit = Raycast(p.Position);
        var hitObj = hit?.SceneObject;
        var data = t.Data;
        data.PointerId = p.Id;
        data.IsTouch = p.IsTouch;
        data.Position = p.Position;
        data.Target = hitObj;
        // The mouse counts as over the UI whenever it hits something, a finger only while it is
        // held.
        t.OverUI = hit is not null && (!p.IsTouch || p.Held);

        // Claims only buttons that went down in this frame; one pressed elsewhere and then moved
        // onto a graphic is left alone.
        if (p.Id == PointerState.MouseId && hit is not null)
        {
            foreach (var b in MouseButtons)
            {
                if (_input.GetMouseButtonDown(b))
                {
                    _input.ClaimMouseButton(b);
                }
            }
        }

        if (p.Id == PointerState.MouseId && _input.MouseWheel != 0f && hit is not null)
        {
            data.ScrollDelta = new Vector2(0f, _input.MouseWheel);
            Send<IScrollHandler>(Find<IScrollHandler>(hitObj), data, static (h, d) => h.OnScroll(d));
        }

        // Hover: the mouse whenever it is over something, a finger while it touches.
        var hoverable = !p.IsTouch || p.Held || p.Pressed;
        // A finger that is not touching passes null for both, which sends the exit to whatever it
        // hovered.
        UpdateHover(t, hoverable ? Find<IPointerEnterHandler>(hitObj) : null, hoverable ? Find<IPointerExitHandler>(hitObj) : null);

        if (p.Pressed)
        {
            // A press arriving while another is open closes the old one first, so its down is
            // matched by an up.
            if (t.Pressing)
            {
                Release(t, hitObj);
            }

            t.Pressing = true;
            t.PressOverUI = hit is not null;
            t.Dragging = false;
            t.LastPosition = p.Position;
            data.PressPosition = p.Position;
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            // The receivers are fixed at the press and keep getting its events after the pointer
            // leaves them. They are looked up separately, so a button inside a draggable panel can
            // take the click while the panel takes the drag.
            t.Down = Find<IPointerDownHandler>(hitObj);
            t.Up = Find<IPointerUpHandler>(hitObj);
            t.Click = Find<IPointerClickHandler>(hitObj);
            t.Drag = Find<IDragHandler>(hitObj);
            t.BeginDrag = Find<IBeginDragHandler>(hitObj);
            t.EndDrag = Find<IEndDragHandler>(hitObj);
            Send<IPointerDownHandler>(t.Down, data, static (h, d) => h.OnPointerDown(d));
        }

        // The release frame is included, so a fast flick can still become a drag and lose its
        // click.
        if (t.Pressing && (p.Held || p.Released))
        {
            // With a threshold of 10, a press at (100, 100) and a move to (106, 108) is a distance
            // of 10 and starts a drag with a first Delta of (6, 8), so no movement is lost.
            // Without a drag handler the press stays a click however far it moves.
            if (!t.Dragging && t.Drag is not null && Vector2.Distance(p.Position, data.PressPosition) >= threshold)
            {
                t.Dragging = true;
                data.Dragging = true;
                data.Delta = p.Position - data.PressPosition;
                t.LastPosition = p.Position;
                Send<IBeginDragHandler>(t.BeginDrag, data, static (h, d) => h.OnBeginDrag(d));
                Send<IDragHandler>(t.Drag, data, static (h, d) => h.OnDrag(d));
            }
            else if (t.Dragging && p.Position != t.LastPosition)
            {
                data.Delta = p.Position - t.LastPosition;
                t.LastPosition = p.Position;
                Send<IDragHandler>(t.Drag, data, static (h, d) => h.OnDrag(d));
            }
        }

        if (p.Released && t.Pressing)
        {
            Release(t, hitObj);
            if (p.IsTouch)
            {
                // A lifted finger hovers over nothing, whereas the mouse keeps its hover after a
                // release.
                UpdateHover(t, null, null);
                t.OverUI = false;
            }
        }
    }

    /// <summary>
    /// Sends end of drag, then up, then click, and clears the press last because the sends read its
    /// targets.
    /// </summary>
    private static void Release(PointerTrack t, SceneObject? hitObj)
    {
        var data = t.Data;
        if (t.Dragging)
        {
            Send<IEndDragHandler>(t.EndDrag, data, static (h, d) => h.OnEndDrag(d));
        }

        Send<IPointerUpHandler>(t.Up, data, static (h, d) => h.OnPointerUp(d));
        // Compares the objects that handle the click, not the graphics hit: pressing a button's
        // icon and releasing on its label counts, as both lead to the same ancestor. A drag rules
        // the click out.
        if (!t.Dragging && t.Click is not null && ReferenceEquals(Find<IPointerClickHandler>(hitObj), t.Click))
        {
            Send<IPointerClickHandler>(t.Click, data, static (h, d) => h.OnPointerClick(d));
        }

        t.ClearPress();
    }

    /// <summary>A pointer vanished (a locked mouse, a lost touch): end its press without a click.</summary>
    private static void Cancel(PointerTrack t)
    {
        if (t.Pressing)
        {
            if (t.Dragging)
            {
                Send<IEndDragHandler>(t.EndDrag, t.Data, static (h, d) => h.OnEndDrag(d));
            }

            Send<IPointerUpHandler>(t.Up, t.Data, static (h, d) => h.OnPointerUp(d));
            t.ClearPress();
        }

        UpdateHover(t, null, null);
    }

    private static void UpdateHover(PointerTrack t, SceneObject? enter, SceneObject? exit)
    {
        if (ReferenceEquals(exit, t.Exit) && ReferenceEquals(enter, t.Enter))
        {
            return;
        }

        // Kept aside because the new targets are stored before the exit goes to the old one.
        var oldExit = t.Exit;
        t.Enter = enter;
        t.Exit = exit;
        Send<IPointerExitHandler>(oldExit, t.Data, static (h, d) => h.OnPointerExit(d));
        Send<IPointerEnterHandler>(enter, t.Data, static (h, d) => h.OnPointerEnter(d));
    }

    /// <summary>
    /// Cached because Enum.GetValues builds a new array on each call and Handle may need it every
    /// frame.
    /// </summary>
    private static readonly MouseButton[] MouseButtons = Enum.GetValues<MouseButton>();

    /// <summary>The object itself or its nearest ancestor with an enabled component that handles <typeparamref name="T"/>.</summary>
    private static SceneObject? Find<T>(SceneObject? obj) where T : class
    {
        for (var o = obj; o is not null; o = o.Node.Parent?.SceneObject)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled)
                {
                    return o;
                }
            }
        }

        return null;
    }

    /// <summary>Sends the event to every enabled handler of <typeparamref name="T"/> on the object.</summary>
    private static void Send<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        // Tracks hold objects across frames, so a target may have been destroyed since the press;
        // its event is dropped.
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].IsActiveAndEnabled)
            {
                continue;
            }

            // Caught per handler, so one that throws neither stops the remaining handlers nor
            // keeps Release from reaching ClearPress.
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Pointer handler {comps[i].GetType().Name} on {target.Path} failed");
            }
        }
    }

    private sealed class PointerTrack(int id)
    {
        public int Id { get; } = id;

        /// <summary>
        /// One instance serves all of this pointer's events, so a handler that keeps it will see
        /// its values change later.
        /// </summary>
        public PointerEventData Data { get; } = new();

        public bool Seen;
        public bool OverUI;
        public bool PressOverUI;
        public bool Pressing;
        public bool Dragging;
        public Vector2 LastPosition;
        public SceneObject? Down;
        public SceneObject? Up;
        public SceneObject? Click;
        public SceneObject? Drag;
        public SceneObject? BeginDrag;
        public SceneObject? EndDrag;
        public SceneObject? Enter;
        public SceneObject? Exit;

        /// <summary>
        /// Leaves OverUI, Enter and Exit alone, since hovering goes on independently of a press.
        /// </summary>
        public void ClearPress()
        {
            Pressing = false;
            PressOverUI = false;
            Dragging = false;
            Down = null;
            Up = null;
            Click = null;
            Drag = null;
            BeginDrag = null;
            EndDrag = null;
            Data.Dragging = false;
        }
    }
}
