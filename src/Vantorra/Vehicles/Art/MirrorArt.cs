using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Vehicles.Art;

/// <summary>
/// Left-facing copies of drawings. Enemy machines face the player, who comes from the left, so
/// their art is the mirror image of the right-facing tank art, pivot included.
/// </summary>
internal static class MirrorArt
{
    public const string Suffix = "~mirrored";

    public static string NameOf(string sprite) => sprite + Suffix;

    /// <summary>The mirrored copy of a registered sprite, registered on first use; its name.</summary>
    public static string Ensure(string sprite)
    {
        if (string.IsNullOrEmpty(sprite) || sprite.EndsWith(Suffix, StringComparison.Ordinal)) return sprite;
        string name = NameOf(sprite);
        if (ArtLibrary.Get(name) is not null) return name;
        var source = ArtLibrary.Get(sprite);
        if (source is null) return sprite;
        ArtLibrary.Register(Mirror(source, name));
        return name;
    }

    /// <summary>A copy of <paramref name="art"/> mirrored about its vertical centre line, the pivot with it.</summary>
    public static SpriteArt Mirror(SpriteArt art, string name)
    {
        float w = art.Canvas.X;
        var copy = new SpriteArt(name, art.Size, art.Canvas)
        {
            Pivot = new Vec2(1f - art.Pivot.X, art.Pivot.Y),
            PixelsPerUnit = art.PixelsPerUnit,
            Tiled = art.Tiled,
            PointFilter = art.PointFilter,
        };
        Vec2 M(Vec2 p) => new(w - p.X, p.Y);
        foreach (var s in art.Shapes)
        {
            var m = new ArtShape
            {
                kind = s.kind,
                x = s.x, y = s.y, w = s.w, h = s.h, rx = s.rx, ry = s.ry,
                fill = s.fill,
                strokeColor = s.strokeColor, strokeWidth = s.strokeWidth,
                rimColor = s.rimColor, rimWidth = s.rimWidth,
                opacity = s.opacity,
                rotation = -s.rotation, originX = w - s.originX, originY = s.originY,
            };
            m.x = s.kind == ArtShapeKind.RoundRect ? w - s.x - s.w : w - s.x;
            m.fill.p0 = M(s.fill.p0);
            m.fill.p1 = M(s.fill.p1);
            if (s.path is not null)
            {
                var path = new ArtPath();
                foreach (var c in s.path.commands)
                    path.commands.Add(new PathCommand { verb = c.verb, p0 = M(c.p0), p1 = M(c.p1), p2 = M(c.p2) });
                m.path = path;
            }
            copy.Add(m);
        }
        return copy;
    }
}
