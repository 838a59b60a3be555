using System.Numerics;
using Engine;

/// <summary>
/// Lets the keys and the pad work the buttons of a screen: the arrows (or the stick) move a visible focus to
/// the nearest button that way, Return, Space or A click the focused button, Esc or B drop the focus. The
/// focus is the <see cref="highlight"/> drawn just round the button; it follows the buttons that are shown
/// now, so a popup that opens joins the order at once.
/// </summary>
public class MenuFocus : Behaviour
{
    /// <summary>Drawn round the focused button (a child of this screen's canvas, before the buttons so it lies behind them).</summary>
    [Required] public UiRect highlight = null!;

    /// <summary>How far the highlight reaches past the button's edge, in screen pixels.</summary>
    public float padding = 7f;

    /// <summary>Whether the first button takes the focus as soon as the screen shows (a screen that is all buttons).</summary>
    public bool focusOnShow;

    /// <summary>A button of this screen that the focus passes by (the main menu's tap-to-start area works by a key of its own).</summary>
    public UiButton? notFocusable;

    private readonly List<UiButton> _all = new();
    private readonly List<UiButton> _buttons = new();
    private readonly List<MenuFocus> _screens = new();
    private UiButton? _focused;
    private bool _stickWasOut;
    private long _lastFrame = -2;
    private long _focusSeenAt = -2;

    /// <summary>The focused button, or null while nothing has the focus.</summary>
    public UiButton? Focused => _focused;

    /// <summary>Whether a shown screen of this runtime holds a focus (so Esc drops it instead of doing more).</summary>
    public static bool AnyFocused(Runtime runtime)
    {
        foreach (var screen in runtime.FindAll<MenuFocus>())
        {
            long now = runtime.Time.FrameCount;
            // Whether it runs before or after the asker this frame: a focus it held as the frame began counts.
            if (screen.IsActiveAndEnabled && ((screen._focused is not null && screen._lastFrame >= now - 1) || screen._focusSeenAt == now)) return true;
        }
        return false;
    }

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        // A screen that was hidden shows again as new: focused on its first button, or on none.
        if (_lastFrame != Time.FrameCount - 1) _focused = null;
        _lastFrame = Time.FrameCount;
        if (_focused is not null) _focusSeenAt = Time.FrameCount;
        if (Covered())
        {
            _focused = null;
            Show();
            return;
        }
        Refresh();
        var move = MenuKeys.Move(input, ref _stickWasOut);
        if (focusOnShow && _focused is null) _focused = First();
        if (move != Vector2.Zero) _focused = _focused is null ? First() : Nearest(_focused, move) ?? _focused;
        else if (_focused is not null && MenuKeys.Confirm(input)) _focused.Click();
        else if (_focused is not null && !focusOnShow && MenuKeys.Back(input)) _focused = null;
        Show();
    }

    /// <summary>Whether a screen drawn over this one takes the keys (the pause screen over the main menu).</summary>
    private bool Covered()
    {
        _screens.Clear();
        Runtime.FindAll(_screens);
        int order = SortOrder(this);
        foreach (var screen in _screens)
        {
            if (screen != this && screen.IsActiveAndEnabled && SortOrder(screen) > order) return true;
        }
        return false;
    }

    private static int SortOrder(MenuFocus screen) => screen.Owner.GetBehaviourInParent<UiCanvas>()?.sortOrder ?? 0;

    private void Refresh()
    {
        _all.Clear();
        _buttons.Clear();
        Owner.GetBehavioursInChildren(_all);
        foreach (var b in _all)
        {
            if (b != notFocusable && b.interactable && b.IsActiveAndEnabled && b.Owner.GetBehaviour<UiRect>() is not null) _buttons.Add(b);
        }
        if (_focused is not null && !_buttons.Contains(_focused)) _focused = null;
    }

    private UiButton? First() => _buttons.Count > 0 ? _buttons[0] : null;

    /// <summary>The button whose centre lies most nearly in <paramref name="direction"/>: distance along it plus distance across.</summary>
    private UiButton? Nearest(UiButton from, Vector2 direction)
    {
        var origin = CentreOf(from);
        UiButton? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _buttons)
        {
            if (b == from) continue;
            var offset = CentreOf(b) - origin;
            float along = Vector2.Dot(offset, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            float score = along + across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    private static Vector2 CentreOf(UiButton button) => button.Owner.GetBehaviour<UiRect>()!.DrawnRect.Center;

    private void Show()
    {
        var ring = highlight.Owner;
        if (_focused is null)
        {
            if (ring.ActiveSelf) ring.SetActive(false);
            return;
        }
        var r = _focused.Owner.GetBehaviour<UiRect>()!.DrawnRect;
        highlight.anchorMin = Vector2.Zero;
        highlight.anchorMax = Vector2.Zero;
        highlight.pivot = Vector2.Zero;
        highlight.anchoredPosition = new Vector2(r.X - padding, r.Y - padding);
        highlight.size = new Vector2(r.Width + 2f * padding, r.Height + 2f * padding);
        if (!ring.ActiveSelf) ring.SetActive(true);
    }
}
