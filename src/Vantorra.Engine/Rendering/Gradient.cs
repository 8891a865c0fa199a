namespace Vantorra.Engine.Rendering;

public struct GradientColorKey
{
    public Color color;
    public float time;
    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }
}

public struct GradientAlphaKey
{
    public float alpha;
    public float time;
    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
}

/// <summary>
/// A colour course over 0..1 made of colour keys and alpha keys, blended linearly between
/// keys and held flat beyond the first and last. Keys are kept sorted by time.
/// </summary>
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = { new(Color.White, 0f), new(Color.White, 1f) };
    public GradientAlphaKey[] alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public Gradient() { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) => SetKeys(colorKeys, alphaKeys);

    /// <summary>From one colour to another, alpha included.</summary>
    public static Gradient FromTo(Color from, Color to) => new(
        new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
        new[] { new GradientAlphaKey(from.a, 0f), new GradientAlphaKey(to.a, 1f) });

    /// <summary>
    /// Copies the keys in, sorted by time (keys of equal time keep their order). The gradient's
    /// own arrays are reused when the counts are unchanged, so recolouring every frame makes
    /// no garbage.
    /// </summary>
    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(alphas);
        colorKeys = CopyIn(colors, colorKeys);
        alphaKeys = CopyIn(alphas, alphaKeys);
        for (int i = 1; i < colorKeys.Length; i++)
        {
            var k = colorKeys[i];
            int j = i - 1;
            for (; j >= 0 && colorKeys[j].time > k.time; j--) colorKeys[j + 1] = colorKeys[j];
            colorKeys[j + 1] = k;
        }
        for (int i = 1; i < alphaKeys.Length; i++)
        {
            var k = alphaKeys[i];
            int j = i - 1;
            for (; j >= 0 && alphaKeys[j].time > k.time; j--) alphaKeys[j + 1] = alphaKeys[j];
            alphaKeys[j + 1] = k;
        }
    }

    private static T[] CopyIn<T>(T[] from, T[] own)
    {
        if (ReferenceEquals(from, own)) return own;
        if (own.Length != from.Length) return (T[])from.Clone();
        Array.Copy(from, own, from.Length);
        return own;
    }

    public Color Evaluate(float t)
    {
        var c = EvaluateColor(t);
        c.a = EvaluateAlpha(t);
        return c;
    }

    private Color EvaluateColor(float t)
    {
        var k = colorKeys;
        if (k.Length == 0) return Color.White;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                return Color.Lerp(k[i - 1].color, k[i].color, span > 0f ? (t - k[i - 1].time) / span : 1f);
            }
        }
        return k[^1].color;
    }

    private float EvaluateAlpha(float t)
    {
        var k = alphaKeys;
        if (k.Length == 0) return 1f;
        if (t <= k[0].time) return k[0].alpha;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                float f = span > 0f ? (t - k[i - 1].time) / span : 1f;
                return k[i - 1].alpha + (k[i].alpha - k[i - 1].alpha) * f;
            }
        }
        return k[^1].alpha;
    }
}
