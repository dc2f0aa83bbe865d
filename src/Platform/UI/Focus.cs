using System.Numerics;

namespace SoleStreet.Platform.UI;

public enum FocusMove { Next, Previous, Up, Down, Left, Right }

/// <summary>
/// Keyboard and gamepad focus: one button of the top window at a time, outlined by the host while
/// <see cref="Visible"/>. Only buttons the pointer could tap count (the centre of the button hits
/// it), so a window's backdrop keeps focus off the HUD behind it. Tab / Shift+Tab walk the buttons
/// top to bottom, left to right; arrows and the d-pad move to the nearest one that way; Enter and
/// the pad's A tap the focused one. A tap of the pointer on the UI hides the ring.
/// </summary>
public sealed class UIFocus
{
    private readonly Engine engine;
    private readonly List<Button> candidates = [];
    private readonly List<RaycastResult> hits = [];
    private Button? focused;

    private UIFocus(Engine engine) => this.engine = engine;

    public static UIFocus Of(Engine engine) => engine.GetOrAddSystem(static e => new UIFocus(e));

    /// <summary>Whether the ring is shown (the keys or the pad used it last, not the pointer).</summary>
    public bool Visible { get; private set; }

    /// <summary>The focused button while it can still be tapped; null otherwise.</summary>
    public Button? Focused => focused is not null && Reachable(focused) ? focused : null;

    /// <summary>Screen rectangle of the focused button (pixels, origin bottom-left), for the ring.</summary>
    public bool TryGetRing(out Rect rect)
    {
        rect = default;
        if (!Visible || Focused is not { } b || b.transform is not RectTransform rt) return false;
        rect = rt.GetScreenRect();
        return true;
    }

    public void Hide() => Visible = false;

    /// <summary>Focuses a button (it must be one the pointer could tap) and shows the ring.</summary>
    public bool Focus(Button? button)
    {
        if (button is null || !Reachable(button)) return false;
        focused = button;
        Visible = true;
        return true;
    }

    /// <summary>Moves the focus; with nothing focused, the first button (the last for Previous) takes it.</summary>
    public bool Move(FocusMove move)
    {
        Collect();
        if (candidates.Count == 0)
        {
            focused = null;
            return false;
        }
        var current = Focused;
        Visible = true;
        if (current is null)
        {
            focused = move == FocusMove.Previous ? candidates[^1] : candidates[0];
            return true;
        }
        int at = candidates.IndexOf(current);
        switch (move)
        {
            case FocusMove.Next: focused = candidates[(at + 1) % candidates.Count]; return true;
            case FocusMove.Previous: focused = candidates[(at - 1 + candidates.Count) % candidates.Count]; return true;
        }
        var dir = move switch
        {
            FocusMove.Up => new Vector2(0, 1),
            FocusMove.Down => new Vector2(0, -1),
            FocusMove.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var fromRect = ScreenRect(current);
        var from = fromRect.center;
        bool vertical = dir.X == 0;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in candidates)
        {
            if (b == current) continue;
            var r = ScreenRect(b);
            var d = r.center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            // Sideways, the gap between the two edges: a full-width row right below counts as straight below.
            float across = vertical
                ? Math.Max(0f, Math.Max(r.xMin - fromRect.xMax, fromRect.xMin - r.xMax))
                : Math.Max(0f, Math.Max(r.yMin - fromRect.yMax, fromRect.yMin - r.yMax));
            // Anything in line (edges overlapping sideways) beats anything off to the side, then the nearest.
            float score = (across > 0 ? 1e6f : 0f) + along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best is not null) focused = best;
        return best is not null;
    }

    /// <summary>Taps the focused button; with nothing focused (or the ring hidden) it shows the ring on the first one instead.</summary>
    public bool Submit()
    {
        if (Visible && Focused is { } b)
        {
            b.Press();
            return true;
        }
        Move(FocusMove.Next);
        return false;
    }

    /// <summary>The frame's keys and pad buttons; called by the input module before the pointer is handled.</summary>
    internal void Process(InputState input)
    {
        if (Visible && Focused is null)
        {
            // The window closed under the ring: it comes back only when asked for.
            Visible = false;
            focused = null;
        }
        bool shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        bool alt = input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt);
        if (input.GetKeyDown(KeyCode.Tab)) Move(shift ? FocusMove.Previous : FocusMove.Next);
        // Arrows walk until the ring is shown; then they move it.
        if (Visible)
        {
            if (input.GetKeyDown(KeyCode.UpArrow)) Move(FocusMove.Up);
            if (input.GetKeyDown(KeyCode.DownArrow)) Move(FocusMove.Down);
            if (input.GetKeyDown(KeyCode.LeftArrow)) Move(FocusMove.Left);
            if (input.GetKeyDown(KeyCode.RightArrow)) Move(FocusMove.Right);
            // Alt+Enter is the fullscreen key.
            if (input.GetKeyDown(KeyCode.Return) && !alt) Submit();
        }
        if (input.GetPadButtonDown(PadButton.DpadUp)) Move(FocusMove.Up);
        if (input.GetPadButtonDown(PadButton.DpadDown)) Move(FocusMove.Down);
        if (input.GetPadButtonDown(PadButton.DpadLeft)) Move(FocusMove.Left);
        if (input.GetPadButtonDown(PadButton.DpadRight)) Move(FocusMove.Right);
        if (input.GetPadButtonDown(PadButton.A)) Submit();
    }

    /// <summary>A pointer press on the UI: the mouse took over.</summary>
    internal void PointerPressed(GameObject? over)
    {
        if (over is not null && ExecuteEvents.GetEventHandler(over, ExecuteEvents.Kind.PointerClick) is not null) Visible = false;
    }

    /// <summary>The buttons that can be focused now, top to bottom, then left to right.</summary>
    public IReadOnlyList<Button> Candidates()
    {
        Collect();
        return candidates;
    }

    private void Collect()
    {
        candidates.Clear();
        var all = UISystem.For(engine).selectables;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Button b && Reachable(b)) candidates.Add(b);
        candidates.Sort(static (a, b) =>
        {
            Vector2 ca = Centre(a), cb = Centre(b);
            // Within a few pixels counts as one row.
            if (MathF.Abs(ca.Y - cb.Y) > 4f) return cb.Y.CompareTo(ca.Y);
            return ca.X.CompareTo(cb.X);
        });
    }

    private static Rect ScreenRect(Button b) => b.transform is RectTransform rt ? rt.GetScreenRect() : default;

    private static Vector2 Centre(Button b) => ScreenRect(b).center;

    private bool Reachable(Button b)
    {
        if (b.IsDestroyed || !b.isActiveAndEnabled || !b.IsInteractable() || b.transform is not RectTransform rt) return false;
        var r = rt.GetScreenRect();
        if (!(r.width > 0) || !(r.height > 0)) return false;
        var ui = UISystem.For(engine);
        ui.RaycastAll(r.center, hits);
        if (hits.Count == 0) return false;
        var top = hits[0];
        if (top.canvas is { IsScreenSpace: false }) return false;
        return ExecuteEvents.GetEventHandler(top.gameObject, ExecuteEvents.Kind.PointerClick) == b.gameObject;
    }
}
