using System.Numerics;

namespace Gorsefall.Engine.Tweening;

/// <summary>
/// A Catmull-Rom curve through a list of points, walked at constant speed: each segment is sampled
/// <c>resolution</c> times to build an arc-length table, and a distance along the path maps back to the
/// curve parameter through it. The ends are extended by mirroring, so the curve starts and ends on its points.
/// </summary>
public sealed class CatmullRomPath
{
    public const int DefaultResolution = 10;

    readonly Vector3[] _points;
    readonly float[] _lengths;   // cumulative length at each sample
    readonly int _resolution;

    public CatmullRomPath(IReadOnlyList<Vector3> points, int resolution = DefaultResolution)
    {
        var pts = new List<Vector3>(points.Count);
        foreach (var p in points)
            if (pts.Count == 0 || pts[^1] != p) pts.Add(p);
        if (pts.Count == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        _points = pts.ToArray();
        _resolution = Math.Max(1, resolution);
        int samples = (_points.Length - 1) * _resolution;
        _lengths = new float[samples + 1];
        var prev = _points[0];
        for (int i = 1; i <= samples; i++)
        {
            var p = AtParameter((float)i / _resolution);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    public IReadOnlyList<Vector3> Points => _points;
    public float Length => _lengths[^1];

    /// <summary>The point at fraction <paramref name="u"/> of the path's length. Outside 0..1 (overshooting eases)
    /// the path continues straight along its end tangents.</summary>
    public Vector3 Evaluate(float u)
    {
        if (_points.Length == 1) return _points[0];
        if (u >= 1f)
            return u == 1f ? _points[^1] : _points[^1] + Tangent(true) * ((u - 1f) * Length);
        if (u <= 0f)
            return u == 0f ? _points[0] : _points[0] + Tangent(false) * (u * Length);
        float d = u * Length;
        int hi = Array.BinarySearch(_lengths, d);
        if (hi >= 0) return AtParameter((float)hi / _resolution);
        hi = ~hi;
        int lo = hi - 1;
        float span = _lengths[hi] - _lengths[lo];
        float f = span > 0f ? (d - _lengths[lo]) / span : 0f;
        return AtParameter((lo + f) / _resolution);
    }

    Vector3 Tangent(bool atEnd)
    {
        var a = atEnd ? AtParameter(_points.Length - 1 - 1f / _resolution) : _points[0];
        var b = atEnd ? _points[^1] : AtParameter(1f / _resolution);
        var d = b - a;
        return d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    /// <summary>The curve at parameter s: segment floor(s), local s − floor(s).</summary>
    Vector3 AtParameter(float s)
    {
        int last = _points.Length - 1;
        int seg = Math.Clamp((int)s, 0, last - 1);
        float t = s - seg;
        if (t <= 0f) return _points[seg];
        if (t >= 1f) return _points[seg + 1];
        var p1 = _points[seg];
        var p2 = _points[seg + 1];
        var p0 = seg > 0 ? _points[seg - 1] : 2f * p1 - p2;
        var p3 = seg + 2 <= last ? _points[seg + 2] : 2f * p2 - p1;
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}

/// <summary>A path tween's shape: the path starts at the tweened value's start and runs through the waypoints.</summary>
internal sealed class PathShape(IReadOnlyList<Vector3> waypoints, int resolution) : TweenShape<Vector3>
{
    readonly Vector3[] _waypoints = waypoints.ToArray();
    CatmullRomPath? _path;

    public override void Begin(Vector3 start) => _path = new CatmullRomPath([start, .. _waypoints], resolution);

    public override Vector3 Evaluate(Vector3 start, float t) => _path!.Evaluate(t);
}

internal sealed class PathShape2(IReadOnlyList<Vector2> waypoints, int resolution) : TweenShape<Vector2>
{
    readonly PathShape _inner = new(waypoints.Select(p => new Vector3(p, 0f)).ToArray(), resolution);

    public override void Begin(Vector2 start) => _inner.Begin(new Vector3(start, 0f));

    public override Vector2 Evaluate(Vector2 start, float t)
    {
        var v = _inner.Evaluate(default, t);
        return new Vector2(v.X, v.Y);
    }
}
