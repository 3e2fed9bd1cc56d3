using System.Numerics;

namespace Platform.UI;

/// <summary>
/// The runtime's user interface: samples input, routes the pointer to the topmost control under it and
/// the keyboard to the focused one, runs layout when something changed, and draws every canvas.
/// Headless (no input source, no renderer) it still lays out and keeps focus, so tests drive it directly.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _order = new();
    private readonly HashSet<Key> _consumed = new();
    private readonly List<(Key Key, Func<bool> When)> _reserved = new();
    private IInputSource? _input;
    private IRenderer? _renderer;
    private bool _canvasesDirty = true;
    private Selectable? _pressed;
    private double _lastPressAt = double.NegativeInfinity;
    private Vector2 _lastPressAtPixel;
    private Selectable? _hovered;
    private Matrix3x2 _canvasToPixels;
    private HitKey _hitKey;
    private Selectable? _hitControl;
    private int _hitVersion;
    private int _drawnVersion = -1;
    private double _redrawAt = double.PositiveInfinity;
    private bool _focusVisible;
    private Selectable? _focusSoon;
    private Selectable? _givenFocus;
    private double _givenFocusAt;
    private Node? _focusSoonInto;
    private Color _focusRingColor = Color.FromHex("#0B1F3A");
    private Color _focusHaloColor = Color.White;
    private bool _wasInView = true;

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        Layout = new LayoutEngine(runtime);
        Screen = new Screen(runtime.Log);
    }

    public Screen Screen { get; }

    public InputFrame Input { get; } = new();

    public ITextMeasurer Text { get; private set; } = new ApproximateTextMeasurer();

    public LayoutEngine Layout { get; }

    public DrawList DrawList { get; } = new();

    /// <summary>The control that keyboard input goes to, or null.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>Whether the focus ring shows: after keyboard navigation, not after a click.</summary>
    public bool FocusVisible
    {
        get => _focusVisible;
        private set
        {
            if (_focusVisible != value)
            {
                _focusVisible = value;
                MarkRedraw();
            }
        }
    }

    /// <summary>Whether the player sees the window and can work it: it has the focus and is not minimised.</summary>
    public bool WindowInView => Input.WindowFocused && !Input.WindowMinimized;

    /// <summary>
    /// True in the one frame in which the window went out of view (lost the focus or was minimised), for what
    /// must not run on unseen, such as a countdown. Coming back into view is left to the player.
    /// </summary>
    public bool WindowWentOutOfView { get; private set; }

    /// <summary>The control under the pointer, if it can be worked.</summary>
    public Selectable? Hovered => _hovered;

    /// <summary>The control the pointer last pressed (a panel's opener when buttons keep no focus), or null.</summary>
    public Selectable? LastPressed { get; private set; }

    /// <summary>Whether the keyboard was the last thing used to move about or work a control (not the pointer).</summary>
    public bool KeyboardInUse { get; private set; }

    /// <summary>
    /// The ring's dark middle band. The ring is drawn dark between two light bands (<see cref="FocusHaloColor"/>),
    /// so that whatever lies behind it, one of the two stands out from it.
    /// </summary>
    public Color FocusRingColor
    {
        get => _focusRingColor;
        set
        {
            if (_focusRingColor != value)
            {
                _focusRingColor = value;
                MarkRedraw();
            }
        }
    }

    /// <summary>The light bands either side of the ring's dark one.</summary>
    public Color FocusHaloColor
    {
        get => _focusHaloColor;
        set
        {
            if (_focusHaloColor != value)
            {
                _focusHaloColor = value;
                MarkRedraw();
            }
        }
    }

    /// <summary>Raised when the child works a control (a press released over it, or Return or Space with the focus), before it acts.</summary>
    public GameEvent<Selectable> Worked { get; } = new();

    internal void ReportWorked(Selectable control) => Worked.Raise(control);

    /// <summary>Raised after every layout run (for tools that record where things are).</summary>
    public GameEvent LayoutChanged { get; } = new();

    /// <summary>Raised after each frame handed to the renderer: text is laid out as drawn by then (for tools that read it).</summary>
    public GameEvent Drawn { get; } = new();

    /// <summary>Draws trees into pictures off screen (<see cref="OffscreenFrame"/>); null where no backend can (headless).</summary>
    public IOffscreenRenderer? Offscreen { get; set; }

    /// <summary>Whether frames are drawn at all (a headless runtime draws none).</summary>
    public bool HasRenderer => _renderer is not null;

    public void Attach(IInputSource? input, IRenderer? renderer, ITextMeasurer? text)
    {
        _input = input;
        _renderer = renderer;
        if (text is not null)
        {
            Text = text;
        }

        MarkRedraw();
    }

    internal void CanvasesChanged()
    {
        _canvasesDirty = true;
        MarkRedraw();
    }

    internal void MarkRedraw() => RedrawVersion++;

    /// <summary>Bumped whenever something drawn changed.</summary>
    public int RedrawVersion { get; private set; }

    /// <summary>
    /// Whether the next frame must be drawn: something drawn changed since the last draw list was built, or
    /// the moment a graphic asked to be drawn again has come. A frame that needs none is not drawn at all.
    /// </summary>
    public bool NeedsRedraw => RedrawVersion != _drawnVersion || _runtime.Time.UnscaledTime >= _redrawAt;

    /// <summary>The earliest real time (<see cref="FrameTime.UnscaledTime"/>) a graphic asked to be drawn again at, or infinity.</summary>
    public double NextRedrawAt => _redrawAt;

    /// <summary>How many frames the renderer was given a draw list; frames with nothing new are not counted.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>
    /// Asks for a frame to be drawn once real time (<see cref="FrameTime.UnscaledTime"/>) reaches the moment,
    /// for what draws from the clock rather than from its properties (a blinking caret). Asked again by each
    /// draw that still needs it: every draw list built forgets the requests before it.
    /// </summary>
    public void RedrawAt(double unscaledTime)
    {
        if (unscaledTime < _redrawAt)
        {
            _redrawAt = unscaledTime;
        }
    }

    /// <summary>True when the key went down this frame and no focused control took it.</summary>
    public bool KeyWentDown(Key key) => Input.WentDown(key) && !_consumed.Contains(key);

    /// <summary>
    /// Keeps a key from the focused control while the condition holds, so that the screen can give it one
    /// meaning whatever has the focus (Return submits an answer even with a key of the keypad focused).
    /// </summary>
    public void ReserveKey(Key key, Func<bool> whenReserved)
    {
        ArgumentNullException.ThrowIfNull(whenReserved);
        _reserved.Add((key, whenReserved));
    }

    /// <summary>Ends a reservation made with the same key and condition.</summary>
    public void ReleaseKey(Key key, Func<bool> whenReserved) => _reserved.Remove((key, whenReserved));

    private bool IsReserved(Key key)
    {
        for (int i = 0; i < _reserved.Count; i++)
        {
            if (_reserved[i].Key == key && _reserved[i].When())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Marks a key of this frame as handled, so that <see cref="KeyWentDown"/> no longer reports it.</summary>
    public void ConsumeKey(Key key) => _consumed.Add(key);

    /// <summary>The first control below an object that can take the focus, in reading order; null when none.</summary>
    public Selectable? FirstFocusable(Node root)
    {
        ArgumentNullException.ThrowIfNull(root);
        _order.Clear();
        CollectFocusable(root, _order);
        Selectable? first = _order.Count > 0 ? _order[0] : null;
        _order.Clear();
        return first;
    }

    /// <summary>
    /// Gives a control the focus at the start of the next frame, if it can take it then (it may still be
    /// appearing); the ring shows when the keyboard is in use. A later request replaces an earlier one.
    /// </summary>
    public void FocusSoon(Selectable control)
    {
        ArgumentNullException.ThrowIfNull(control);
        _focusSoon = control;
        _focusSoonInto = null;
    }

    /// <summary>As <see cref="FocusSoon(Selectable)"/>, for the first control below an object in reading order, found then.</summary>
    public void FocusSoon(Node within)
    {
        ArgumentNullException.ThrowIfNull(within);
        _focusSoonInto = within;
        _focusSoon = null;
    }

    /// <summary>Gives a control the keyboard focus (null clears it).</summary>
    public void SetFocus(Selectable? control, bool visible = false)
    {
        if (control is not null && (!control.IsAlive || !control.CanFocus))
        {
            return;
        }

        if (Focused == control)
        {
            FocusVisible = visible;
            return;
        }

        Selectable? old = Focused;
        Focused = control;
        FocusVisible = visible && control is not null;
        old?.FocusChanged(false);
        control?.FocusChanged(true);
        MarkRedraw();
    }

    /// <summary>The canvases in draw order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            RefreshCanvases();
            return _canvases;
        }
    }

    internal void BeforeUpdate()
    {
        _consumed.Clear();
        if (_input is not null)
        {
            Input.BeginFrame();
            _input.Poll(Input);
            Screen.SetSize(Input.WindowWidth, Input.WindowHeight);
        }

        bool inView = WindowInView;
        WindowWentOutOfView = _wasInView && !inView;
        _wasInView = inView;

        if (Focused is not null && (!Focused.IsAlive || !Focused.CanFocus))
        {
            SetFocus(null);
        }

        if (_focusSoonInto is { } into)
        {
            _focusSoonInto = null;
            _focusSoon = into.IsAlive ? FirstFocusable(into) : null;
        }

        if (_focusSoon is { } soon)
        {
            _focusSoon = null;
            // Already there (a screen focused it itself): its ring stays as it was set.
            if (soon.IsAlive && soon.CanFocus && soon != Focused)
            {
                SetFocus(soon, visible: KeyboardInUse);
                _givenFocus = soon;
                _givenFocusAt = _runtime.Time.UnscaledTime;
            }
        }

        // The pointer is tested against this frame's layout, not last frame's (costs nothing when unchanged).
        RefreshCanvases();
        if (Layout.Run(Screen, _canvases))
        {
            MarkRedraw();
            LayoutChanged.Raise();
        }

        RoutePointer();
        RouteKeyboard();
    }

    internal void AfterUpdate()
    {
        RefreshCanvases();
        if (Layout.Run(Screen, _canvases))
        {
            MarkRedraw();
            LayoutChanged.Raise();
        }

        if (Input.PictureLost)
        {
            MarkRedraw();
        }

        // Nothing changed: the window keeps showing the last frame.
        if (_renderer is null || !NeedsRedraw)
        {
            return;
        }

        BuildDrawList();
        _renderer.Render(DrawList);
        FramesDrawn++;
        Drawn.Raise();
    }

    /// <summary>Fills <see cref="DrawList"/> with the frame's drawing (all of it: nothing is kept from an earlier frame).</summary>
    public void BuildDrawList()
    {
        // Taken before drawing, so that a change made while drawing still gets its own frame.
        _drawnVersion = RedrawVersion;
        _redrawAt = double.PositiveInfinity;
        RefreshCanvases();
        DrawList.Clear();
        foreach (Canvas canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            SetCanvasTransform(canvas);
            DrawNode(canvas.Node, 1f);
            if (FocusVisible && Focused is not null && Focused.IsAlive && Focused.Node.ActiveInHierarchy
                && Focused.Node.GetComponentInParent<Canvas>() == canvas)
            {
                DrawFocusRing(Focused);
            }
        }

        DrawList.DropHidden(Screen.Width, Screen.Height);
    }

    private void SetCanvasTransform(Canvas canvas)
    {
        // Canvas units are y-up from the lower-left; window pixels are y-down from the upper-left.
        float s = canvas.ScaleFactor;
        _canvasToPixels = new Matrix3x2(s, 0, 0, -s, 0, Screen.Height);
    }

    private void DrawNode(Node node, float opacity)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        opacity *= node.Opacity;
        if (opacity <= 0.001f)
        {
            return;
        }

        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                var context = new DrawContext(DrawList, Text, node.Rect, _canvasToPixels, _canvasToPixels.M11, opacity);
                try
                {
                    graphic.Draw(context);
                }
                catch (Exception ex)
                {
                    _runtime.Log.Error($"Drawing {graphic} failed: {ex.Message}", graphic);
                    graphic.Enabled = false;
                }
            }
        }

        IReadOnlyList<Node> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DrawNode(children[i], opacity);
        }
    }

    private void DrawFocusRing(Selectable control)
    {
        var context = new DrawContext(DrawList, Text, control.Node.Rect, _canvasToPixels, _canvasToPixels.M11, 1f);
        RectF r = context.PixelRect;

        // Light, dark, light from the outside in, clear of the control by a small gap: the dark band stands
        // out from light faces and pages, the light bands from dark or saturated ones (a marker, a yellow button).
        float light = Math.Max(2, 2.5f * context.Scale);
        float dark = Math.Max(3, 5 * context.Scale);
        float grow = Math.Max(1, 2 * context.Scale) + light + dark + light;
        var ring = new RectF(r.X - grow, r.Y - grow, r.Width + (2 * grow), r.Height + (2 * grow));
        float radius = Math.Min(ring.Width, ring.Height) * 0.2f;
        DrawList.RoundedRectOutline(ring, radius, light + dark + light, FocusHaloColor);
        var middle = new RectF(ring.X + light, ring.Y + light, ring.Width - (2 * light), ring.Height - (2 * light));
        DrawList.RoundedRectOutline(middle, Math.Max(0, radius - light), dark, FocusRingColor);
    }

    private void RefreshCanvases()
    {
        if (!_canvasesDirty)
        {
            return;
        }

        _canvasesDirty = false;
        _hitVersion++;
        _canvases.Clear();
        _canvases.AddRange(_runtime.FindAll<Canvas>(includeInactive: false));
        _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
    }

    // ---- pointer ----

    /// <summary>The topmost graphic under a window-pixel point that the pointer can hit, or null.</summary>
    public Graphic? HitGraphic(Vector2 pixel)
    {
        RefreshCanvases();
        for (int c = _canvases.Count - 1; c >= 0; c--)
        {
            Canvas canvas = _canvases[c];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            float s = canvas.ScaleFactor;
            var point = new Vector2(pixel.X / s, (Screen.Height - pixel.Y) / s);
            Graphic? hit = HitIn(canvas.Node, point);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    private static Graphic? HitIn(Node node, Vector2 canvasPoint)
    {
        if (!node.ActiveInHierarchy || node.Opacity <= 0.001f)
        {
            return null;
        }

        // Later siblings are drawn on top, so they are asked first.
        for (int i = node.ChildCount - 1; i >= 0; i--)
        {
            Graphic? hit = HitIn(node.GetChild(i), canvasPoint);
            if (hit is not null)
            {
                return hit;
            }
        }

        IReadOnlyList<Component> components = node.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true, HitTarget: true } graphic
                && graphic.Contains(node.Rect.CanvasToLocal(canvasPoint)))
            {
                return graphic;
            }
        }

        return null;
    }

    /// <summary>The control that a hit on this graphic works: the nearest interactable one at or above it.</summary>
    public static Selectable? ControlOf(Graphic? graphic)
    {
        for (Node? node = graphic?.Node; node is not null; node = node.Parent)
        {
            Selectable? control = node.GetComponent<Selectable>();
            if (control is not null)
            {
                return control.IsInteractableInHierarchy && control.IsActiveAndEnabled ? control : null;
            }
        }

        return null;
    }

    /// <summary>Bumps the key of the cached hit: for changes that move what the pointer hits but draw nothing new.</summary>
    internal void HitChanged() => _hitVersion++;

    /// <summary>Everything the control under the pointer depends on; while it holds, the last hit holds.</summary>
    private HitKey CurrentHitKey() => new(
        Input.Pointer,
        _runtime.TreeVersion,
        _runtime.LayoutVersion,
        _runtime.ComponentStateVersion,
        Layout.Passes,
        Screen.Version,
        RedrawVersion,
        _hitVersion);

    private Selectable? ControlUnderPointer()
    {
        if (Input.Pointer.X < 0)
        {
            return null;
        }

        // A resting pointer over an unchanged screen hits what it hit last frame: no walk of the tree.
        if (_hitKey == CurrentHitKey() && (_hitControl is null || _hitControl.IsAlive))
        {
            return _hitControl;
        }

        return ControlOf(HitGraphic(Input.Pointer));
    }

    private void RoutePointer()
    {
        Selectable? under = ControlUnderPointer();
        if (under != _hovered)
        {
            _hovered?.SetHovered(false);
            _hovered = under;
            _hovered?.SetHovered(true);
        }

        // Taken after the hover change, whose redraw would otherwise miss the cache on the next frame.
        _hitControl = under;
        _hitKey = CurrentHitKey();

        if (Input.PointerPressed)
        {
            // Only the second press of a double click whose first press came before the control appeared (a
            // click that opened the screen it is on) is kept from it: every other press works what it lands on,
            // however soon after it appeared or after the last tap. A press held down as a control appears never
            // reaches it either, since the release goes to the control pressed.
            if (under is not null && IsSecondOfDoubleClick(under))
            {
                under = null;
            }

            _lastPressAt = _runtime.Time.UnscaledTime;
            _lastPressAtPixel = Input.Pointer;
            _pressed = under;
            KeyboardInUse = false;
            if (under is not null)
            {
                LastPressed = under;
                if (under.TakesFocusOnClick)
                {
                    SetFocus(under);
                }
                else if (Focused is not null && Focused.ClearsOnOutsideClick)
                {
                    SetFocus(null);
                }

                under.PointerDown(ToLocal(under, Input.Pointer));
            }
            else if (Focused is not null && Focused.ClearsOnOutsideClick)
            {
                SetFocus(null);
            }
        }

        if (_pressed is not null && !_pressed.IsAlive)
        {
            _pressed = null;
        }

        if (_pressed is not null && Input.PointerHeld && !Input.PointerPressed)
        {
            _pressed.PointerDrag(ToLocal(_pressed, Input.Pointer));
        }

        if (Input.PointerReleased && _pressed is not null)
        {
            Selectable pressed = _pressed;
            _pressed = null;
            pressed.PointerUp(ToLocal(pressed, Input.Pointer), inside: under == pressed);
        }
    }

    private bool IsSecondOfDoubleClick(Selectable control) =>
        control.IsFresh
        && control.ShownAt >= _lastPressAt
        && _runtime.Time.UnscaledTime - _lastPressAt < Selectable.DoubleClickSeconds
        && Vector2.Distance(Input.Pointer, _lastPressAtPixel) <= Selectable.DoubleClickSlop;

    /// <summary>Where an object lies in window pixels (upper-left corner, y down, width, height), after layout; on no canvas, its canvas units.</summary>
    public RectF PixelRect(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        float s = node.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        RectF b = node.Rect.CanvasBounds;
        return new RectF(b.X * s, Screen.Height - (b.YMax * s), b.Width * s, b.Height * s);
    }

    private Vector2 ToLocal(Selectable control, Vector2 pixel)
    {
        Canvas? canvas = control.Node.GetComponentInParent<Canvas>();
        float s = canvas?.ScaleFactor ?? 1f;
        var point = new Vector2(pixel.X / s, (Screen.Height - pixel.Y) / s);
        return control.Node.Rect.CanvasToLocal(point);
    }

    /// <summary>Simulates a full press and release at a window-pixel point, as a click would (for tests and tools).</summary>
    public Selectable? ClickAt(Vector2 pixel)
    {
        Selectable? control = ControlOf(HitGraphic(pixel));
        if (control is null)
        {
            return null;
        }

        LastPressed = control;
        KeyboardInUse = false;
        if (control.TakesFocusOnClick)
        {
            SetFocus(control);
        }

        control.PointerDown(ToLocal(control, pixel));
        control.PointerUp(ToLocal(control, pixel), inside: true);
        return control;
    }

    // ---- keyboard ----

    private void RouteKeyboard()
    {
        IReadOnlyList<Key> keys = Input.KeysDown;
        if (keys.Count > 0)
        {
            KeyboardInUse = true;
        }

        for (int k = 0; k < keys.Count; k++)
        {
            Key key = keys[k];
            if (key == Key.Tab)
            {
                MoveFocus(Input.ShiftHeld ? -1 : 1);
                _consumed.Add(key);
                continue;
            }

            // A control the screen has just handed the focus takes no press for a moment: a Return meant for the
            // screen before (the last answer, as the countdown ran out) must not press the board's Menu at once.
            if (key is Key.Return or Key.KeypadEnter or Key.Space && Focused is not null && Focused == _givenFocus
                && _runtime.Time.UnscaledTime - _givenFocusAt < Selectable.FreshControlSeconds && !IsReserved(key))
            {
                continue;
            }

            if (Focused is not null && Focused.IsActiveAndEnabled && Focused.IsInteractableInHierarchy && !IsReserved(key) && Focused.HandleKey(key))
            {
                _consumed.Add(key);
                FocusVisible = FocusVisible || key is not (Key.Backspace or Key.Delete);
                continue;
            }

            if (key is Key.Left or Key.Right or Key.Up or Key.Down && Focused is not null && MoveFocusByArrow(Focused, key))
            {
                _consumed.Add(key);
            }
        }

        if (Focused is ITextReceiver receiver && Focused.IsActiveAndEnabled && Input.Typed.Count > 0)
        {
            IReadOnlyList<char> typed = Input.Typed;
            for (int i = 0; i < typed.Count; i++)
            {
                receiver.ReceiveChar(typed[i]);
            }
        }
    }

    /// <summary>Moves the keyboard focus to the next (or previous) control in reading order.</summary>
    public void MoveFocus(int direction)
    {
        _order.Clear();
        RefreshCanvases();

        // Only the topmost canvas with anything to focus takes part, so a popup keeps the focus to itself.
        for (int c = _canvases.Count - 1; c >= 0 && _order.Count == 0; c--)
        {
            if (_canvases[c].IsActiveAndEnabled)
            {
                CollectFocusable(_canvases[c].Node, _order);
            }
        }

        if (_order.Count == 0)
        {
            return;
        }

        SortByFocusOrder(_order);
        int index = Focused is null ? -1 : _order.IndexOf(Focused);
        int next = index < 0
            ? (direction > 0 ? 0 : _order.Count - 1)
            : ((index + direction) % _order.Count + _order.Count) % _order.Count;
        SetFocus(_order[next], visible: true);
    }

    private static void SortByFocusOrder(List<Selectable> order)
    {
        // A stable insertion sort by the nearest order above each control: reading order holds within an order.
        bool any = false;
        for (int i = 0; i < order.Count && !any; i++)
        {
            any = OrderOf(order[i]) != 0;
        }

        if (!any)
        {
            return;
        }

        for (int i = 1; i < order.Count; i++)
        {
            Selectable moving = order[i];
            int key = OrderOf(moving);
            int j = i - 1;
            while (j >= 0 && OrderOf(order[j]) > key)
            {
                order[j + 1] = order[j];
                j--;
            }

            order[j + 1] = moving;
        }
    }

    private static int OrderOf(Selectable control)
    {
        for (Node? node = control.Node; node is not null; node = node.Parent)
        {
            if (node.GetComponent<FocusOrder>() is { } order)
            {
                return order.Order;
            }
        }

        return 0;
    }

    /// <summary>
    /// Moves the focus from a control inside an <see cref="ArrowNavigation"/> group to the nearest control of the
    /// group in the arrow's direction, rows and columns counting most; false when the control is in no group.
    /// </summary>
    private bool MoveFocusByArrow(Selectable from, Key key)
    {
        Node? group = from.Node.Parent;
        while (group is not null && group.GetComponent<ArrowNavigation>() is not { IsActiveAndEnabled: true })
        {
            group = group.Parent;
        }

        if (group is null)
        {
            return false;
        }

        _order.Clear();
        CollectFocusable(group, _order);
        RectF a = PixelRect(from.Node);
        float ax = a.X + (a.Width / 2), ay = a.Y + (a.Height / 2);
        Selectable? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (Selectable candidate in _order)
        {
            if (candidate == from)
            {
                continue;
            }

            RectF b = PixelRect(candidate.Node);
            float dx = b.X + (b.Width / 2) - ax, dy = b.Y + (b.Height / 2) - ay;
            (float along, float across) = key switch
            {
                Key.Right => (dx, dy),
                Key.Left => (-dx, dy),
                Key.Down => (dy, dx),
                _ => (-dy, dx),
            };

            // Only what lies ahead; a step off the row or column costs twice a step along it.
            if (along < 1)
            {
                continue;
            }

            float score = along + (2 * Math.Abs(across));
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        _order.Clear();
        if (best is not null)
        {
            SetFocus(best, visible: true);
        }

        return true;
    }

    private static void CollectFocusable(Node node, List<Selectable> into)
    {
        // What cannot be seen cannot be pointed at either, so it takes no focus (a popup waiting its turn).
        if (!node.ActiveInHierarchy || node.Opacity <= 0.001f)
        {
            return;
        }

        foreach (Component component in node.Components)
        {
            if (component is Selectable { IsActiveAndEnabled: true, CanFocus: true } s)
            {
                into.Add(s);
            }
        }

        foreach (Node child in node.Children)
        {
            CollectFocusable(child, into);
        }
    }
}

/// <summary>The state a hit test of the pointer was made in.</summary>
internal readonly record struct HitKey(Vector2 Pointer, int Tree, int Layout, int Components, int Passes, int Screen, int Redraw, int Hit);

/// <summary>A control that takes typed characters while it has the focus.</summary>
public interface ITextReceiver
{
    void ReceiveChar(char c);
}
