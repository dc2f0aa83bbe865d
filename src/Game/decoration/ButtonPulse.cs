using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>A gentle breathing of a button's scale that draws the eye while it is enabled.</summary>
public sealed class ButtonPulse : Behaviour
{
    public float amount = 0.06f;
    public float speed = 4f;
    private float phase;

    protected override void OnEnable() => phase = 0f;

    protected override void OnDisable() => transform.localScale = Vector3.One;

    protected override void Update()
    {
        phase += Time.unscaledDeltaTime * speed;
        transform.localScale = new Vector3(1f + amount * MathF.Sin(phase));
    }
}

/// <summary>Lets a dimmed button answer a tap (the wrong-click feedback) the button itself ignores.</summary>
public sealed class DisabledButtonTap : Behaviour, IPointerClickHandler
{
    public Action? onTap;

    public void OnPointerClick(PointerEventData eventData)
    {
        var b = GetComponent<Button>();
        if (b is not null && b.interactable) return;
        onTap?.Invoke();
    }

    /// <summary>A tap from code (tests, the bot).</summary>
    public void Tap() => OnPointerClick(new PointerEventData { button = PointerButton.Left });
}
