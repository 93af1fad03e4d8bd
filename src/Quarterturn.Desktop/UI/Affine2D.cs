using System.Numerics;

namespace Quarterturn.Desktop.UI;

/// <summary>A 2D affine map p → (a·x + c·y + tx, b·x + d·y + ty).</summary>
internal readonly record struct Affine2D(float A, float B, float C, float D, float Tx, float Ty)
{
    public static Affine2D Identity => new(1f, 0f, 0f, 1f, 0f, 0f);

    /// <summary>Scales by <paramref name="factor"/> about <paramref name="centre"/>.</summary>
    public static Affine2D ScaleAbout(Vector2 centre, float factor) =>
        new(factor, 0f, 0f, factor, centre.X * (1f - factor), centre.Y * (1f - factor));

    public Vector2 Apply(Vector2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);

    /// <summary>This map followed by <paramref name="next"/>.</summary>
    public Affine2D Then(in Affine2D next) => new(
        next.A * A + next.C * B,
        next.B * A + next.D * B,
        next.A * C + next.C * D,
        next.B * C + next.D * D,
        next.A * Tx + next.C * Ty + next.Tx,
        next.B * Tx + next.D * Ty + next.Ty);

    /// <summary>How many output units one input unit along y becomes (the text's pixel scale).</summary>
    public float YScale => MathF.Sqrt(C * C + D * D);

    /// <summary>The map as a matrix for raylib's matrix stack (column-major for column vectors).</summary>
    public Matrix4x4 ToMatrix() => new(
        A, B, 0f, 0f,
        C, D, 0f, 0f,
        0f, 0f, 1f, 0f,
        Tx, Ty, 0f, 1f);
}
