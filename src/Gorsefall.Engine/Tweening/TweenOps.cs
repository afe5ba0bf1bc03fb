/*
 * Supplies the arithmetic that lets a Tweener blend and offset values without knowing their type.
 * The tweener is handed one TweenOps and calls Lerp on renders without a shape, Add at startup for
 * a relative end, and Subtract, Scale and Add to shift incremental loops. The implementations hold
 * no state, so tweeners can share the static instances.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.Tweening;

/// <summary>The arithmetic a tweener needs of its value type.</summary>
public abstract class TweenOps<T>
{
    /// <summary>a·(1−t) + b·t, unclamped; exact at t = 0 and t = 1.</summary>
    public abstract T Lerp(T a, T b, float t);
    public abstract T Add(T a, T b);
    public abstract T Subtract(T a, T b);
    /// <summary>
    /// For incremental loops k is the 0-based loop index: from 2 to 5 in loop 2, the difference 3
    /// scales to 6, so that loop runs from 8 to 11.
    /// </summary>
    public abstract T Scale(T a, float k);
}

public static class TweenOps
{
    public static readonly TweenOps<float> Float = new FloatOps();
    public static readonly TweenOps<Vector2> Vector2 = new Vector2Ops();
    public static readonly TweenOps<Vector3> Vector3 = new Vector3Ops();
    public static readonly TweenOps<Vector4> Vector4 = new Vector4Ops();
    public static readonly TweenOps<Color> Color = new ColorOps();

    sealed class FloatOps : TweenOps<float>
    {
        /// <summary>
        /// Weighting both ends lands on b at t = 1, where a + (b - a) * t could miss it by
        /// rounding. Overshooting eases pass t beyond 1: 0 to 10 at 1.1 gives 11.
        /// </summary>
        public override float Lerp(float a, float b, float t) => a * (1f - t) + b * t;
        public override float Add(float a, float b) => a + b;
        public override float Subtract(float a, float b) => a - b;
        public override float Scale(float a, float k) => a * k;
    }

    sealed class Vector2Ops : TweenOps<Vector2>
    {
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a * (1f - t) + b * t;
        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
        public override Vector2 Scale(Vector2 a, float k) => a * k;
    }

    sealed class Vector3Ops : TweenOps<Vector3>
    {
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;
        public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
        public override Vector3 Scale(Vector3 a, float k) => a * k;
    }

    sealed class Vector4Ops : TweenOps<Vector4>
    {
        public override Vector4 Lerp(Vector4 a, Vector4 b, float t) => a * (1f - t) + b * t;
        public override Vector4 Add(Vector4 a, Vector4 b) => a + b;
        public override Vector4 Subtract(Vector4 a, Vector4 b) => a - b;
        public override Vector4 Scale(Vector4 a, float k) => a * k;
    }

    sealed class ColorOps : TweenOps<Color>
    {
        public override Color Lerp(Color a, Color b, float t)
        {
            float s = 1f - t;
            return new(a.R * s + b.R * t, a.G * s + b.G * t, a.B * s + b.B * t, a.A * s + b.A * t);
        }
        /// <summary>
        /// Alpha is summed too, so a relative offset needs alpha 0 to keep the start's alpha.
        /// </summary>
        public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
        public override Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
        public override Color Scale(Color a, float k) => a * k;
    }
}
