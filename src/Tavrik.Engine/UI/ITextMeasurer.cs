namespace Tavrik.Engine.UI;

/// <summary>Measures text for layout. The window host measures with the real font.</summary>
public interface ITextMeasurer
{
    float Measure(string text, FontStyle style, float size);
    float LineHeight(FontStyle style, float size);
}

/// <summary>A font-free estimate for headless runs: full-width glyphs count double.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float Measure(string text, FontStyle style, float size)
    {
        var w = 0f;
        foreach (var ch in text) w += ch > 0x2E80 ? 1f : ch == ' ' ? 0.3f : 0.55f;
        return w * size * (style == FontStyle.Bold ? 1.05f : 1f);
    }

    public float LineHeight(FontStyle style, float size) => size * 1.3f;
}
