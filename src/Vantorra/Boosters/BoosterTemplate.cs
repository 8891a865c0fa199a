using Vantorra.Engine;
using Vantorra.Engine.Rendering;

namespace Vantorra.Boosters;

/// <summary>
/// Registers a booster object's template once per process: its drawings first (each only if
/// no other template has registered it), then the template built by <c>build</c>.
/// </summary>
internal static class BoosterTemplate
{
    private static readonly object Gate = new();

    public static Prefab Ensure(string name, (string Sprite, Func<SpriteArt> Art)[] art, Action<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(art);
        lock (Gate)
        {
            if (Prefabs.Get(name) is { } p) return p;
            foreach (var (sprite, draw) in art)
                if (ArtLibrary.Get(sprite) is null) ArtLibrary.Register(draw());
            return Prefabs.Register(name, build);
        }
    }
}
