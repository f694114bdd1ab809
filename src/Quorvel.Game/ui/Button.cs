using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>An image that reports clicks. While held it shows its pressed tint.</summary>
public class Button(string name) : Image(name)
{
    public bool interactable = true;
    public Color4 pressedTint = new(0.78f, 0.78f, 0.78f, 1);
    public Color4 disabledTint = new(0.6f, 0.6f, 0.6f, 0.7f);
    List<Action> onClick = [];

    /// <summary>Set by the input dispatcher while the pointer holds this button down.</summary>
    public bool isPressed { get; internal set; }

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
    }
}
