namespace Tavrik.Engine.Hosts;

/// <summary>Fits the virtual screen into a window with bars on the sides or top and bottom.</summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, float virtualWidth, float virtualHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(1, 0, 0);
        var scale = MathF.Min(windowWidth / virtualWidth, windowHeight / virtualHeight);
        return new Letterbox(scale, (windowWidth - virtualWidth * scale) / 2f, (windowHeight - virtualHeight * scale) / 2f);
    }

    public Vector2 ToVirtual(float windowX, float windowY) => new((windowX - OffsetX) / Scale, (windowY - OffsetY) / Scale);
}
