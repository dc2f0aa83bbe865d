namespace SoleStreet.Platform.UI;

/// <summary>Tints of a selectable per state, multiplied into its target graphic.</summary>
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    /// <summary>Seconds a change of state takes to blend (unscaled time).</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = Color.FromBytes(245, 245, 245),
        pressedColor = Color.FromBytes(200, 200, 200),
        selectedColor = Color.FromBytes(245, 245, 245),
        disabledColor = Color.FromBytes(200, 200, 200, 128),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    public readonly bool Equals(ColorBlock o) =>
        normalColor == o.normalColor && highlightedColor == o.highlightedColor && pressedColor == o.pressedColor &&
        selectedColor == o.selectedColor && disabledColor == o.disabledColor && colorMultiplier == o.colorMultiplier && fadeDuration == o.fadeDuration;

    public override readonly bool Equals(object? obj) => obj is ColorBlock c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(normalColor, highlightedColor, pressedColor, disabledColor, colorMultiplier, fadeDuration);
    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);
    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}

public enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

/// <summary>
/// Base of the controls the pointer can work: an interactable switch (which canvas groups can
/// also turn off) and a colour tint of the target graphic per state.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None = 0, ColorTint = 1 }

    [SerializeField] private bool interactableValue = true;

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>The graphic tinted by the state; the first graphic on this object when not set.</summary>
    public Graphic? targetGraphic;

    private bool pointerInside, pointerDown;
    private SelectionState applied = (SelectionState)(-1);

    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue == value) return;
            interactableValue = value;
            if (isActiveAndEnabled) RefreshState();
        }
    }

    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    public bool isPointerInside => pointerInside;
    public bool isPointerDown => pointerDown;

    /// <summary>Interactable here and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => interactableValue && CanvasGroup.AllowsInteraction(gameObject);

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown && pointerInside) return SelectionState.Pressed;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    // Looked up late so a graphic added after the button still gets tinted.
    private Graphic? Target => targetGraphic is not null && !targetGraphic.IsDestroyed ? targetGraphic : targetGraphic = GetComponent<Graphic>();

    protected override void OnEnable()
    {
        UISystem.For(gameObject.engine).selectables.Add(this);
        applied = (SelectionState)(-1);
        Apply(currentSelectionState, instant: true);
    }

    protected override void OnDisable()
    {
        UISystem.For(gameObject.engine).selectables.Remove(this);
        pointerInside = false;
        pointerDown = false;
        applied = (SelectionState)(-1);
        if (transition == Transition.ColorTint) Target?.CrossFadeColor(Color.white, 0f, true, true);
    }

    /// <summary>Re-tints when the state changed (a canvas group toggled, say); the UI pass calls it every frame.</summary>
    internal void RefreshState()
    {
        var s = currentSelectionState;
        if (s != applied) Apply(s, instant: false);
    }

    private void Apply(SelectionState state, bool instant)
    {
        applied = state;
        var target = Target;
        if (transition != Transition.ColorTint || target is null) return;
        var c = state switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        target.CrossFadeColor(c * colors.colorMultiplier, instant ? 0f : colors.fadeDuration, true, true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        pointerDown = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        pointerDown = false;
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        RefreshState();
    }
}

/// <summary>Click listeners of a button; listeners from scene data copy with the object, code listeners don't.</summary>
[Serializable]
public sealed class ButtonClickedEvent : VoidEvent;

/// <summary>A selectable that raises <see cref="onClick"/> when pressed and released on it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public ButtonClickedEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        Press();
    }

    /// <summary>Clicks the button from code; does nothing while it is inactive or not interactable.</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
