using System.Numerics;

namespace AvenueRunner.Platform.Rendering;

/// <summary>
/// How much of a box a camera shows past the boxes in front of it. Boxes are projected to their screen
/// rectangles; the target's rectangle is sampled on a grid, and a sample counts as shown when it lies on the
/// screen and inside no rectangle of a box that is nearer the camera than the target. Occluders are taken as
/// their whole rectangles, so the share shown is never overstated. Nothing is allocated once the occluder
/// list has grown to its working size.
/// </summary>
public sealed class ScreenCover
{
    /// <summary>Samples per side of the target's rectangle.</summary>
    public const int Grid = 10;

    private Matrix4x4 _view, _projection;
    private float _near;
    private Area[] _occluders = new Area[64];
    private int _count;

    /// <summary>Starts a view: world to view space, view to clip space (row vectors, depth along +z) and the near plane.</summary>
    public void Begin(in Matrix4x4 view, in Matrix4x4 projection, float nearPlane)
    {
        _view = view;
        _projection = projection;
        _near = MathF.Max(nearPlane, 1e-4f);
        _count = 0;
    }

    /// <summary>Starts a view through <paramref name="camera"/> as it stands, for a screen of the given aspect.</summary>
    public void Begin(Camera camera, float aspect) =>
        Begin(camera.ViewMatrix, Camera.Perspective(camera.fieldOfView, aspect, camera.nearClipPlane, camera.farClipPlane), camera.nearClipPlane);

    public int OccluderCount => _count;

    /// <summary>Adds a box that hides what lies behind it.</summary>
    public void AddOccluder(in Bounds world)
    {
        if (!Project(world, out var area)) return;
        if (_count == _occluders.Length) Array.Resize(ref _occluders, _count * 2);
        _occluders[_count++] = area;
    }

    /// <summary>How much of <paramref name="world"/> shows, on a screen <paramref name="screenHeight"/> pixels high.</summary>
    public Share Measure(in Bounds world, int screenHeight)
    {
        if (!Project(world, out var target)) return default;
        float width = target.X1 - target.X0, height = target.Y1 - target.Y0;
        if (!(width > 0f && height > 0f)) return default;

        // Only the nearer rectangles that reach the target's matter; at most a few dozen.
        Span<int> near = _count <= 256 ? stackalloc int[_count] : new int[_count];
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var o = ref _occluders[i];
            if (o.Depth < target.Depth && o.X0 < target.X1 && o.X1 > target.X0 && o.Y0 < target.Y1 && o.Y1 > target.Y0) near[n++] = i;
        }

        int shown = 0;
        for (int gy = 0; gy < Grid; gy++)
        {
            float y = target.Y0 + (gy + 0.5f) * height / Grid;
            if (y < -1f || y > 1f) continue;
            for (int gx = 0; gx < Grid; gx++)
            {
                float x = target.X0 + (gx + 0.5f) * width / Grid;
                if (x < -1f || x > 1f) continue;
                bool covered = false;
                for (int k = 0; k < n && !covered; k++)
                {
                    ref readonly var o = ref _occluders[near[k]];
                    covered = x >= o.X0 && x <= o.X1 && y >= o.Y0 && y <= o.Y1;
                }
                if (!covered) shown++;
            }
        }
        return new Share(shown / (float)(Grid * Grid), height * 0.5f * screenHeight, width * height * 0.25f);
    }

    /// <summary>How much a thing made of several boxes shows: each part's share seen, weighed by its size on screen,
    /// and the height of all the parts together.</summary>
    public Share Measure(ReadOnlySpan<Bounds> parts, int screenHeight)
    {
        float seen = 0f, area = 0f, top = float.NegativeInfinity, bottom = float.PositiveInfinity;
        for (int i = 0; i < parts.Length; i++)
        {
            if (!Project(parts[i], out var r)) continue;
            var share = Measure(parts[i], screenHeight);
            seen += share.Uncovered * share.ScreenArea;
            area += share.ScreenArea;
            top = MathF.Max(top, r.Y1);
            bottom = MathF.Min(bottom, r.Y0);
        }
        if (!(area > 0f)) return default;
        return new Share(seen / area, (top - bottom) * 0.5f * screenHeight, area);
    }

    /// <summary>The screen rectangle (normalised device coordinates, −1 to 1) of a box and the depth of its nearest
    /// corner; false when the whole box is behind the near plane. Corners in front of the near plane are pushed
    /// onto it, which only widens the rectangle.</summary>
    private bool Project(in Bounds world, out Area area)
    {
        area = default;
        var lo = world.min;
        var hi = world.max;
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        float depth = float.PositiveInfinity;
        bool any = false;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
            var v = Vector3.Transform(corner, _view);
            if (v.Z >= _near) any = true;
            else v.Z = _near;
            depth = MathF.Min(depth, v.Z);
            var clip = Vector4.Transform(new Vector4(v, 1f), _projection);
            float w = clip.W;
            float x = clip.X / w, y = clip.Y / w;
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        if (!any) return false;
        area = new Area(x0, y0, x1, y1, depth);
        return true;
    }

    private readonly record struct Area(float X0, float Y0, float X1, float Y1, float Depth);

    /// <summary>What one box shows: the share of its screen rectangle seen (0 to 1), how tall it stands on screen, and
    /// its rectangle's area as a share of the screen's (to weigh the parts of one thing against each other).</summary>
    public readonly record struct Share(float Uncovered, float HeightPixels, float ScreenArea);
}
