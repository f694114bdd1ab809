using Quorvel.Core;

namespace Quorvel.Game;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A picture (or a plain coloured rect when it has no sprite), tinted, optionally partly filled.</summary>
public class Image(string name) : Widget(name)
{
    public Sprite? sprite;
    public Color4 color = new(1, 1, 1, 1);
    public FillMethod fillMethod = FillMethod.None;
    /// <summary>0 to 1; only drawn partly when a fill method is set.</summary>
    public float fillAmount = 1f;
    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Radial: 0 starts at the top.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Keeps the sprite's aspect inside the rect instead of stretching it.</summary>
    public bool preserveAspect;
    /// <summary>Border in sprite pixels kept unstretched (nine-slice panels); 0 stretches the whole picture.</summary>
    public int sliceBorder;
    /// <summary>A widget with no sprite and this flag draws nothing but can still be hit (invisible cell buttons).</summary>
    public bool invisible;

    /// <summary>The share of its own light added on top of the picture, as a hovered button is lit (0: none).</summary>
    public float glow;
    /// <summary>A line of this colour drawn around the picture's shape (the building under the pointer); clear for none.</summary>
    public Color4 outline = new(1, 1, 1, 0);
    /// <summary>The outline's width in pixels of a 1080-pixel-high window.</summary>
    public float outlineWidth = 4;

    /// <summary>Shifts the picture inside its rect, wrapping around (a scrolling background); fractions of its size.</summary>
    public float uvOffsetX;

    public void SetFill(float amount) => fillAmount = Math.Clamp(float.IsNaN(amount) ? 0 : amount, 0f, 1f);
}
