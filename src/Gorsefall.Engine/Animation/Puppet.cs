using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Time;
using Gorsefall.Engine.UI;

namespace Gorsefall.Engine.Animation;

/// <summary>
/// A character drawn from parts (shapes and glyphs) and moved by named clips on tracks: "idle", "attack",
/// "behit", "die" (and "walk"). Entries are set or queued per track, loop or play once, wait a delay, and
/// run at their own time scale on top of the puppet's. Clips raise named events at fixed times (the
/// "attack" clip raises "Attack" at 0.3 s of clip time), so a turn waiting on the hit always gets it
/// while the clip plays. Works on a canvas and in the world (drawn at 100 reference pixels a unit).
/// </summary>
public class Puppet : Graphic
{
    readonly Dictionary<int, TrackEntry> _tracks = new();

    public List<PuppetPart> Parts { get; } = new();
    /// <summary>The whole figure's speed.</summary>
    public float TimeScale { get; set; } = 1;
    /// <summary>Mirror horizontally (face left).</summary>
    public bool FlipX { get; set; }
    /// <summary>Advance on real time (menus, paused screens) instead of game time.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>When set, every part's outline takes this colour and grows a little: the elite look.</summary>
    public Color? Highlight { get; set; }

    /// <summary>Any named clip event from any track.</summary>
    public event Action<string>? AnimationEvent;
    /// <summary>Any entry reaching its end.</summary>
    public event Action<TrackEntry>? Complete;

    public Puppet() => RaycastTarget = false;

    public static bool HasAnimation(string name) => PuppetClip.Library.ContainsKey(name);

    static PuppetClip ClipOf(string name) =>
        PuppetClip.Library.TryGetValue(name, out var c) ? c : throw new ArgumentException($"Unknown animation '{name}'", nameof(name));

    public TrackEntry? GetCurrent(int track) => _tracks.GetValueOrDefault(track);

    /// <summary>Plays a clip on a track now, dropping what played or was queued there.</summary>
    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        var entry = new TrackEntry(track, ClipOf(name), loop);
        if (_tracks.TryGetValue(track, out var old)) EndChain(old);
        _tracks[track] = entry;
        return entry;
    }

    /// <summary>
    /// Queues a clip after the track's last entry: with a delay of 0 or less it starts when that entry
    /// ends (plus the delay); a positive delay counts from that entry's start. An empty track plays it at once, after the delay.
    /// </summary>
    public TrackEntry AddAnimation(int track, string name, bool loop, float delay = 0)
    {
        if (!_tracks.TryGetValue(track, out var tail))
        {
            var first = SetAnimation(track, name, loop);
            first.Delay = Math.Max(0, delay);
            return first;
        }
        while (tail.Next != null) tail = tail.Next;
        var entry = new TrackEntry(track, ClipOf(name), loop) { StartAt = delay <= 0 ? tail.Duration + delay : delay };
        tail.Next = entry;
        return entry;
    }

    public void ClearTrack(int track)
    {
        if (_tracks.Remove(track, out var e)) EndChain(e);
    }

    public void ClearTracks()
    {
        foreach (var t in _tracks.Keys.ToList()) ClearTrack(t);
    }

    static void EndChain(TrackEntry? e)
    {
        for (; e != null; e = e.Next) e.RaiseEnd();
    }

    protected internal override void Update() => Advance(UnscaledTime ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime);

    /// <summary>Moves every track on by <paramref name="seconds"/> of puppet time (before its time scale).</summary>
    public void Advance(float seconds)
    {
        float dt = seconds * TimeScale;
        if (dt < 0) return;
        // Handlers may start or clear tracks: walk a copy of the keys, kept from frame to frame.
        _trackKeys.Clear();
        _trackKeys.AddRange(_tracks.Keys);
        foreach (var track in _trackKeys)
        {
            if (!_tracks.TryGetValue(track, out var e)) continue;
            if (!e.Started)
            {
                e.Started = true;
                e.TrackTime = -e.Delay;
                e.RaiseStart();
            }
            float t0 = e.TrackTime, t1 = t0 + dt * e.TimeScale;
            e.TrackTime = t1;
            FireEvents(e, t0, t1);
            if (!ReferenceEquals(_tracks.GetValueOrDefault(track), e)) continue; // a handler replaced it
            if (e.Next is { } next && e.TrackTime >= next.StartAt)
            {
                _tracks[track] = next;
                e.Next = null;
                e.RaiseEnd();
                next.Started = true;
                next.TrackTime = 0;
                next.RaiseStart();
            }
        }
    }

    void FireEvents(TrackEntry e, float t0, float t1)
    {
        if (t1 <= 0 || t1 <= t0) return;
        float d = e.Duration;
        t0 = Math.Max(t0, 0);
        foreach (var (name, time) in e.Clip.Events)
        {
            if (e.Loop)
            {
                for (float k = MathF.Floor(t0 / d); k * d + time <= t1; k++)
                    if (k * d + time > t0 || (t0 == 0 && k * d + time == 0)) Raise(e, name);
            }
            else if (time > t0 && time <= t1) Raise(e, name);
        }
        if (e.Loop)
        {
            for (int loops = (int)MathF.Floor(t1 / d) - (int)MathF.Floor(t0 / d); loops > 0; loops--) CompleteOnce(e);
        }
        else if (t0 < d && t1 >= d) CompleteOnce(e);
    }

    void Raise(TrackEntry e, string name)
    {
        e.RaiseEvent(name);
        AnimationEvent?.Invoke(name);
    }

    void CompleteOnce(TrackEntry e)
    {
        e.RaiseComplete();
        Complete?.Invoke(e);
    }

    /// <summary>The pose of every role at the current times, summed over tracks.</summary>
    RootPose CurrentRootPose()
    {
        _poseEntries.Clear();
        foreach (var (track, e) in _tracks) _poseEntries.Add((track, e));
        _poseEntries.Sort(static (a, b) => a.Track.CompareTo(b.Track));
        var root = RootPose.Rest;
        foreach (var (_, e) in _poseEntries)
        {
            var r = e.Clip.Root(e.AnimationTime);
            root = new RootPose(root.Offset + r.Offset, root.Rotation + r.Rotation, root.Alpha * r.Alpha, Math.Max(root.Flash, r.Flash));
        }
        return root;
    }

    /// <summary>A part role's pose at the current times, over the tracks <see cref="CurrentRootPose"/> gathered.</summary>
    PartPose PartPoseOf(PartRole role)
    {
        var p = PartPose.Rest;
        foreach (var (_, e) in _poseEntries)
        {
            var q = e.Clip.Part(role, e.AnimationTime);
            p = new PartPose(p.Offset + q.Offset, p.Rotation + q.Rotation, p.Scale * q.Scale);
        }
        return p;
    }

    // Reused every frame, so drawing and advancing allocate nothing.
    readonly List<int> _trackKeys = [];
    readonly List<(int Track, TrackEntry Entry)> _poseEntries = [];
    readonly Dictionary<string, Matrix3x2> _placed = new();
    // Each part's picture with its outline, by the part's place in Parts.
    readonly List<PartBake?> _bakes = [];

    /// <summary>
    /// Each part is drawn from one picture of it with its outline, painted at the size it shows (one quad, one
    /// layer; a flash lays a second one over it); off, as its shape's 9-slice over its outline's. A fade while it moves
    /// draws the second way.
    /// </summary>
    public bool BakeParts { get; set; } = true;

    static readonly Color FlashColor = new(1, 0.55f, 0.5f);

    /// <summary>Baked part pictures held, over every puppet (each is released when its part or puppet goes).</summary>
    public static int BakedPictures => PartBake.InUse;

    /// <summary>Their texels.</summary>
    public static long BakedTexels => PartBake.TexelsInUse;

    public override void Draw(in DrawContext c)
    {
        var root = CurrentRootPose();
        float alpha = c.Alpha * Color.A * root.Alpha;
        if (alpha <= 0.001f) return;
        // Root: tilt about the feet, then move; mirror last so poses are authored facing right.
        var rootM = Matrix3x2.CreateRotation(root.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(root.Offset);
        if (FlipX) rootM *= Matrix3x2.CreateScale(-1, 1);
        rootM *= c.ToScreen;
        var placed = _placed;
        placed.Clear();
        // A flash over a faded figure would tint what shows through the part: drawn layered.
        bool bake = BakeParts && (alpha >= 1 || (alpha == _drawnAlpha && root.Flash <= 0));
        for (int i = 0; i < Parts.Count; i++)
        {
            var part = Parts[i];
            var pose = PartPoseOf(part.Role);
            var parentM = part.Parent != null && placed.TryGetValue(part.Parent, out var pm) ? pm : rootM;
            if (part.Role == PartRole.Shadow)
            {
                // The shadow stays on the ground: it ignores the root's tilt and lift.
                parentM = FlipX ? Matrix3x2.CreateScale(-1, 1) * c.ToScreen : c.ToScreen;
            }
            var m = Matrix3x2.CreateScale(pose.Scale)
                    * Matrix3x2.CreateRotation((part.Rotation + pose.Rotation) * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(part.Position + pose.Offset)
                    * parentM;
            placed[part.Name] = m;
            if (i >= _bakes.Count) _bakes.Add(null);
            if (!part.Visible)
            {
                Unbaked(i);
                continue;
            }
            if (bake && TryDrawBaked(part, i, m, alpha, root.Flash)) continue;
            DrawLayered(part, m, alpha, root.Flash);
        }
        ReleaseBakes(Parts.Count);
        _drawnAlpha = alpha;
    }

    // The fade the figure was last drawn with: a fade that holds is painted into the pictures, one that is moving
    // draws the layered way rather than painting them again every frame.
    float _drawnAlpha = 1;

    float OutlineOf(PuppetPart part) =>
        (part.OutlineWidth > 0 || Highlight != null) && part.Role != PartRole.Shadow
            ? part.OutlineWidth + (Highlight != null ? 4 : 0) : 0;

    /// <summary>The part as its shape over its outline, each a sprite of its own (a 9-slice for rounded parts).</summary>
    void DrawLayered(PuppetPart part, in Matrix3x2 m, float alpha, float flash)
    {
        var rect = new Rect(-part.Pivot * part.Size, part.Size);
        var tint = Color * part.Color;
        if (flash > 0) tint = Color.Lerp(tint, FlashColor * new Color(1, 1, 1, tint.A), flash * 0.8f);
        tint = tint.WithAlpha(part.Color.A * alpha);
        var sprite = SpriteOf(part);
        var type = sprite.IsSliced ? ImageType.Sliced : ImageType.Simple;
        float w = OutlineOf(part);
        if (w > 0)
        {
            var outer = new Rect(rect.X - w, rect.Y - w, rect.Width + 2 * w, rect.Height + 2 * w);
            var baseOutline = Highlight ?? part.OutlineColor;
            var oc = baseOutline.WithAlpha(baseOutline.A * alpha);
            var os = part.Shape == PartShape.Rounded ? Sprites.RoundedRect(part.Radius + (int)w) : sprite;
            Graphics.Draw.Image(os, m, outer, oc, os.IsSliced ? ImageType.Sliced : ImageType.Simple);
        }
        Graphics.Draw.Image(sprite, m, rect, tint, type);
    }

    /// <summary>
    /// Draws the part from its baked picture, painting one first when the part looks different or shows at another
    /// size; false for a part that is one quad anyway (an unoutlined circle or glyph) or cannot be baked.
    /// </summary>
    bool TryDrawBaked(PuppetPart part, int index, in Matrix3x2 m, float alpha, float flash)
    {
        // A flash lays the part's coverage over it in the flash colour, which is the layered tint only where the part
        // is opaque and white-texelled (a picture part's own colours would tint otherwise): those draw layered.
        if (flash > 0 && (part.Shape == PartShape.Sprite || (Color * part.Color).A < 1)) return false;
        float w = OutlineOf(part);
        Sprite? source = null;
        switch (part.Shape)
        {
            case PartShape.Rounded: break;
            case PartShape.Circle when w > 0: break;
            case PartShape.Glyph when w > 0 && part.Glyph != null: source = Sprites.Glyph(part.Glyph); break;
            case PartShape.Sprite when w > 0 && part.Sprite is { IsSliced: false }: source = part.Sprite; break;
            default: return Unbaked(index);
        }
        var outer = new Rect(-part.Pivot * part.Size - new Vector2(w), part.Size + new Vector2(2 * w));
        // Texels of the window per local unit along each axis of the part.
        var scale = new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        if (!PartBake.SizeFor(outer.Size * scale, out int width, out int height)) return Unbaked(index);
        var edge = w > 0 ? Highlight ?? part.OutlineColor : Color.Clear;
        var look = new PartLook(part.Shape, part.Size, part.Shape == PartShape.Rounded ? part.Radius : 0, w,
            (Color * part.Color).WithAlpha(part.Color.A), edge, source, Math.Min(1, alpha));
        var bake = _bakes[index] = PartBake.Reuse(_bakes[index], look, width, height);
        if (!bake.TryRegion(out var region)) return false;
        AtlasRegion tint = default;
        if (flash > 0 && !bake.TryFlashRegion(out tint)) return false;
        Graphics.Draw.Quad(region, m, outer, bake.Uv, Color.White, Color.White);
        if (flash > 0)
        {
            var c = FlashColor.WithAlpha(flash * 0.8f);
            Graphics.Draw.Quad(tint, m, outer, bake.Uv, c, c);
        }
        return true;
    }

    /// <summary>A part drawn unbaked holds no picture (one made for the part that had its place before).</summary>
    bool Unbaked(int index)
    {
        _bakes[index]?.Release();
        _bakes[index] = null;
        return false;
    }

    /// <summary>Gives back the pictures of parts from <paramref name="from"/> on (all of them: 0).</summary>
    void ReleaseBakes(int from)
    {
        for (int i = _bakes.Count - 1; i >= from; i--)
        {
            _bakes[i]?.Release();
            _bakes.RemoveAt(i);
        }
    }

    // A figure not shown keeps no pictures in the atlas; shown again it paints them anew.
    protected internal override void OnDisable() => ReleaseBakes(0);

    protected internal override void OnDestroy() => ReleaseBakes(0);

    static Sprite SpriteOf(PuppetPart p) => p.Shape switch
    {
        PartShape.Circle => Sprites.Circle(),
        PartShape.Glyph when p.Glyph != null => Sprites.Glyph(p.Glyph),
        PartShape.Sprite when p.Sprite != null => p.Sprite,
        _ => Sprites.RoundedRect(p.Radius),
    };

    public PuppetPart AddPart(PuppetPart part)
    {
        Parts.Add(part);
        return part;
    }

    /// <summary>
    /// Fills the puppet with a stock humanoid: ground shadow, body, head with eyes, a weapon in front
    /// and an optional off-hand item. About 260 reference pixels tall, origin at the feet.
    /// </summary>
    public Puppet BuildHumanoid(Color body, Color skin, Color weapon, string weaponGlyph = "⚔", string? offhandGlyph = null, float scale = 1)
    {
        Parts.Clear();
        Vector2 S(float x, float y) => new Vector2(x, y) * scale;
        AddPart(new PuppetPart { Name = "shadow", Role = PartRole.Shadow, Shape = PartShape.Circle, Position = S(0, 0), Size = S(170, 34), Color = new Color(0, 0, 0, 0.35f), OutlineWidth = 0 });
        AddPart(new PuppetPart { Name = "legs", Role = PartRole.Body, Position = S(0, -10), Pivot = new(0.5f, 1), Size = S(78, 60), Radius = 14, Color = body.Shade(-0.45f) });
        AddPart(new PuppetPart { Name = "body", Role = PartRole.Body, Position = S(0, -50), Pivot = new(0.5f, 1), Size = S(110, 120), Radius = 34, Color = body });
        AddPart(new PuppetPart { Name = "belt", Role = PartRole.Body, Position = S(0, -62), Pivot = new(0.5f, 0.5f), Size = S(112, 16), Radius = 6, Color = body.Shade(-0.6f), OutlineWidth = 0 });
        if (offhandGlyph != null)
            AddPart(new PuppetPart { Name = "offhand", Role = PartRole.Offhand, Shape = PartShape.Glyph, Glyph = offhandGlyph, Position = S(-52, -110), Size = S(80, 80), Color = weapon.Shade(-0.1f), OutlineWidth = 0 });
        AddPart(new PuppetPart { Name = "head", Role = PartRole.Head, Shape = PartShape.Circle, Position = S(4, -205), Pivot = new(0.5f, 0.8f), Size = S(96, 96), Color = skin });
        AddPart(new PuppetPart { Name = "helmet", Role = PartRole.Head, Parent = "head", Position = S(-4, -52), Pivot = new(0.5f, 0.5f), Size = S(104, 54), Radius = 26, Color = weapon.Shade(-0.35f) });
        AddPart(new PuppetPart { Name = "plume", Role = PartRole.Head, Parent = "head", Position = S(-30, -86), Pivot = new(0.5f, 1f), Rotation = -25, Size = S(24, 46), Radius = 12, Color = body.Shade(0.15f), OutlineWidth = 4 });
        AddPart(new PuppetPart { Name = "eye", Role = PartRole.Head, Parent = "head", Shape = PartShape.Circle, Position = S(20, -14), Size = S(14, 18), Color = new Color(0.12f, 0.08f, 0.12f), OutlineWidth = 0 });
        AddPart(new PuppetPart { Name = "eye2", Role = PartRole.Detail, Parent = "head", Shape = PartShape.Circle, Position = S(-2, -14), Size = S(12, 16), Color = new Color(0.12f, 0.08f, 0.12f), OutlineWidth = 0 });
        AddPart(new PuppetPart { Name = "weapon", Role = PartRole.Weapon, Shape = PartShape.Glyph, Glyph = weaponGlyph, Position = S(58, -110), Pivot = new(0.3f, 0.75f), Size = S(110, 110), Color = weapon, OutlineWidth = 0 });
        AddPart(new PuppetPart { Name = "hand", Role = PartRole.Weapon, Parent = "weapon", Shape = PartShape.Circle, Position = S(-14, 20), Size = S(30, 30), Color = skin });
        return this;
    }

    /// <summary>A stock monster: a round blob body with horns or a glyph face, eyes and a shadow.</summary>
    public Puppet BuildMonster(Color body, Color eyes, string? faceGlyph = null, float scale = 1)
    {
        Parts.Clear();
        Vector2 S(float x, float y) => new Vector2(x, y) * scale;
        AddPart(new PuppetPart { Name = "shadow", Role = PartRole.Shadow, Shape = PartShape.Circle, Position = S(0, 0), Size = S(200, 40), Color = new Color(0, 0, 0, 0.35f), OutlineWidth = 0 });
        AddPart(new PuppetPart { Name = "horn", Role = PartRole.Head, Position = S(-40, -190), Pivot = new(0.5f, 1), Size = S(26, 60), Radius = 12, Rotation = -20, Color = body.Shade(0.45f) });
        AddPart(new PuppetPart { Name = "horn2", Role = PartRole.Head, Position = S(40, -190), Pivot = new(0.5f, 1), Size = S(26, 60), Radius = 12, Rotation = 20, Color = body.Shade(0.45f) });
        AddPart(new PuppetPart { Name = "body", Role = PartRole.Body, Position = S(0, -6), Pivot = new(0.5f, 1), Size = S(190, 190), Radius = 80, Color = body });
        AddPart(new PuppetPart { Name = "belly", Role = PartRole.Body, Parent = "body", Position = S(0, -60), Size = S(120, 90), Radius = 44, Color = body.Shade(0.25f), OutlineWidth = 0 });
        AddPart(new PuppetPart { Name = "eye", Role = PartRole.Head, Shape = PartShape.Circle, Position = S(-34, -140), Size = S(40, 40), Color = eyes });
        AddPart(new PuppetPart { Name = "eye2", Role = PartRole.Head, Shape = PartShape.Circle, Position = S(34, -140), Size = S(40, 40), Color = eyes });
        AddPart(new PuppetPart { Name = "pupil", Role = PartRole.Detail, Parent = "eye", Shape = PartShape.Circle, Position = S(6, 2), Size = S(16, 18), Color = new Color(0.1f, 0.05f, 0.08f), OutlineWidth = 0 });
        AddPart(new PuppetPart { Name = "pupil2", Role = PartRole.Detail, Parent = "eye2", Shape = PartShape.Circle, Position = S(6, 2), Size = S(16, 18), Color = new Color(0.1f, 0.05f, 0.08f), OutlineWidth = 0 });
        if (faceGlyph != null)
            AddPart(new PuppetPart { Name = "face", Role = PartRole.Head, Shape = PartShape.Glyph, Glyph = faceGlyph, Position = S(0, -80), Size = S(60, 60), Color = eyes, OutlineWidth = 0 });
        AddPart(new PuppetPart { Name = "claw", Role = PartRole.Weapon, Position = S(90, -70), Pivot = new(0.2f, 0.5f), Size = S(70, 36), Radius = 16, Color = body.Shade(-0.25f) });
        return this;
    }
}
