using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>An image that reports clicks. While held it shows its pressed tint; under the pointer it lights up a little.</summary>
public class Button(string name) : Image(name)
{
    public bool interactable = true;
    public Color4 pressedTint = new(0.78f, 0.78f, 0.78f, 1);
    public Color4 disabledTint = new(0.6f, 0.6f, 0.6f, 0.7f);
    /// <summary>The share of its own light a hovered button adds on top of its picture.</summary>
    public float hoverGlow = 0.22f;
    List<Action> onClick = [];

    /// <summary>Set by the input dispatcher while the pointer holds this button down.</summary>
    public bool isPressed { get; internal set; }

    /// <summary>Set by the input dispatcher while the pointer rests on this button, nothing covers it and no press is held.</summary>
    public bool isHovered { get; internal set; }

    /// <summary>Whether the hover light is drawn: a pressed or disabled button keeps its own look.</summary>
    public bool ShowsHover => isHovered && interactable && !isPressed && hoverGlow > 0;

    public void AddListener(Action handler) => onClick.Add(handler);
    public void RemoveAllListeners() => onClick.Clear();
    public int ListenerCount => onClick.Count;

    /// <summary>Runs the click handlers in the order they were added, as a tap does.</summary>
    public void Click()
    {
        if (!interactable) return;
        foreach (var h in onClick.ToArray()) h();
    }

    /// <summary>The tint the renderer multiplies into the colour.</summary>
    public Color4 Tint => !interactable ? disabledTint : isPressed ? pressedTint : new Color4(1, 1, 1, 1);

    protected override void ResetCopiedState()
    {
        onClick = [];
        isPressed = false;
        isHovered = false;
    }
}
