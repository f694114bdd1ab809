namespace Quorvel.Desktop;

/// <summary>
/// How dense the window's monitor is, as a scale of an ordinary 96-dpi screen: the system's own scale where it
/// reports one (a desktop set to 150 %), else what the monitor's size in pixels and millimetres says.
/// </summary>
public static class DisplayDensity
{
    const float ORDINARY_DPI = 96, MM_PER_INCH = 25.4f;
    // a monitor narrower than this reports no real size (some give their aspect ratio in centimetres)
    const int MIN_PLAUSIBLE_MM = 150;
    const float MAX_FROM_SIZE = 2.5f;

    /// <param name="systemScale">The window's scale as the system reports it (Raylib's GetWindowScaleDPI).</param>
    /// <param name="monitorPixels">The monitor's width in pixels.</param>
    /// <param name="monitorMillimetres">Its physical width; 0 when unknown.</param>
    public static float Scale(float systemScale, int monitorPixels, int monitorMillimetres)
    {
        if (float.IsFinite(systemScale) && systemScale > 1.01f) return systemScale;
        if (monitorPixels <= 0 || monitorMillimetres < MIN_PLAUSIBLE_MM) return 1;
        float fromSize = monitorPixels / (monitorMillimetres / MM_PER_INCH) / ORDINARY_DPI;
        return Math.Clamp(fromSize, 1, MAX_FROM_SIZE);
    }
}
