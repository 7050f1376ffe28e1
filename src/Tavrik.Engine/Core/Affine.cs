/*
 * Composes, chains, applies and inverts 2D transforms held as six floats, with (A, B) and (C, D)
 * the images of the unit axes.
 */
namespace Tavrik.Engine;

/// <summary>A 2D affine transform: x' = A*x + C*y + Tx, y' = B*x + D*y + Ty.</summary>
public readonly record struct Affine(float A, float B, float C, float D, float Tx, float Ty)
{
    public static readonly Affine Identity = new(1, 0, 0, 1, 0, 0);

    /// <summary>
    /// Scales first, then rotates, then translates, so the translation is neither turned nor
    /// scaled.
    /// </summary>
    public static Affine Compose(Vector2 translation, float rotationDegrees, Vector2 scale)
    {
        var r = rotationDegrees * MathF.PI / 180f;
        var cos = MathF.Cos(r);
        var sin = MathF.Sin(r);
        return new Affine(cos * scale.X, sin * scale.X, -sin * scale.Y, cos * scale.Y, translation.X, translation.Y);
    }

    /// <summary>This transform applied after <paramref name="inner"/>.</summary>
    public Affine Then(Affine inner) => new(
        A * inner.A + C * inner.B, B * inner.A + D * inner.B,
        A * inner.C + C * inner.D, B * inner.C + D * inner.D,
        A * inner.Tx + C * inner.Ty + Tx, B * inner.Tx + D * inner.Ty + Ty);

    public Vector2 Apply(Vector2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);

    public bool TryInvert(out Affine inverse)
    {
        var det = A * D - B * C;
        // A zero scale on either axis flattens the plane and has no inverse; callers then get
        // Identity with false.
        if (MathF.Abs(det) < 1e-12f) { inverse = Identity; return false; }
        var id = 1f / det;
        inverse = new Affine(D * id, -B * id, -C * id, A * id, (C * Ty - D * Tx) * id, (B * Tx - A * Ty) * id);
        return true;
    }

    /// <summary>
    /// Axis lengths lose their signs, so a mirror is reported on Y: scale (-2, 3) comes back as (2,
    /// -3).
    /// </summary>
    public Vector2 Scale => new(MathF.Sqrt(A * A + B * B), MathF.Sqrt(C * C + D * D) * MathF.Sign(A * D - B * C == 0 ? 1 : A * D - B * C));
}
