using Vantorra.Engine;
using static Vantorra.Session.Levels.ArtKit;

namespace Vantorra.Session.Levels;

internal static class JungleLook
{
    public static LevelLook Build() => SummerLook.Build();
}
