using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Holdout.Engine;

/// <summary>
/// The bridge between scene transforms (scale, mirroring, rotation in degrees) and rigid
/// physics frames (position and angle in radians). A frame's angle is the direction of the
/// transform's own +y axis, so a figure mirrored by a negative x scale keeps "upright" at 0
/// and turns the way it is seen turning.
/// </summary>
internal static class PoseMath
{
    const float TwoPi = MathF.PI * 2f;

    public static AVec ToA(Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToN(AVec v) => new(v.X, v.Y);

    /// <summary>The rigid frame of a transform matrix: its origin and the angle of its +y axis.</summary>
    public static void FrameOf(in Matrix3x2 m, out Vector2 origin, out float angle)
    {
        origin = m.Translation;
        if (m.M21 != 0 || m.M22 != 0) angle = MathF.Atan2(m.M22, m.M21) - MathF.PI / 2f;
        else if (m.M11 != 0 || m.M12 != 0) angle = MathF.Atan2(m.M12, m.M11);
        else angle = 0;
    }

    public static Matrix3x2 Frame(Vector2 origin, float angle)
        => Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(origin);

    public static Matrix3x2 InverseFrame(Vector2 origin, float angle)
        => Matrix3x2.CreateTranslation(-origin) * Matrix3x2.CreateRotation(-angle);

    /// <summary>A transform matrix seen from a rigid frame: maps the transform's local points into the frame.</summary>
    public static Matrix3x2 Relative(in Matrix3x2 local, Vector2 origin, float angle) => local * InverseFrame(origin, angle);

    public static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b)
    {
        const float eps = 1e-4f;
        return Close(a.M11, b.M11) && Close(a.M12, b.M12) && Close(a.M21, b.M21) && Close(a.M22, b.M22)
            && Close(a.M31, b.M31) && Close(a.M32, b.M32);

        static bool Close(float x, float y) => MathF.Abs(x - y) <= eps * (1f + MathF.Abs(x) + MathF.Abs(y));
    }

    /// <summary>The representation of <paramref name="target"/> (radians) nearest to <paramref name="current"/>.</summary>
    public static float Nearest(float current, float target)
    {
        float turns = MathF.Round((current - target) / TwoPi);
        return target + turns * TwoPi;
    }

    /// <summary>
    /// Puts a transform at a rigid frame without touching its scale: the world position, and the
    /// local rotation that turns its +y axis to the frame's angle under whatever its parents do
    /// (mirroring included). The local rotation stays continuous with the one it had.
    /// </summary>
    public static void SetWorldPose(Transform t, Vector2 origin, float angle)
    {
        float worldZ = t.Position.Z;
        var parent = t.Parent;
        float rho;
        var up = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
        if (t.LocalScale.Y < 0) up = -up;
        if (parent is null)
        {
            rho = MathF.Atan2(-up.X, up.Y);
        }
        else
        {
            var pm = parent.LocalToWorld;
            var lin = new Matrix3x2(pm.M11, pm.M12, pm.M21, pm.M22, 0, 0);
            if (!Matrix3x2.Invert(lin, out var inv)) inv = Matrix3x2.Identity;
            var w = Vector2.TransformNormal(up, inv);
            rho = MathF.Atan2(-w.X, w.Y);
        }
        float degrees = rho * MathX.Rad2Deg;
        float current = t.LocalRotation;
        t.LocalRotation = current + MathX.DeltaAngle(current, degrees);
        t.Position = new Vector3(origin.X, origin.Y, worldZ);
    }

    /// <summary>Largest stretch of a linear map: how a circle's radius scales under it.</summary>
    public static float MaxScale(in Matrix3x2 m)
    {
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        return MathF.Max(sx, sy);
    }

    public static float Determinant(in Matrix3x2 m) => m.M11 * m.M22 - m.M12 * m.M21;
}
