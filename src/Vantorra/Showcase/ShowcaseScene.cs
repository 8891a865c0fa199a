using Vantorra.Engine;

namespace Vantorra.Showcase;

/// <summary>A small scene that exercises the drawing pipeline until the game's own scenes exist.</summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static void Register(Runtime rt) => rt.Scenes.Register(Name, Build);

    private static System.Collections.IEnumerator? Build(Scene scene)
    {
        _ = new GameObject("Showcase");
        return null;
    }
}
