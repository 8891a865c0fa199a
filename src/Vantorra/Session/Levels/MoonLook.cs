using Vantorra.Engine;
using static Vantorra.Session.Levels.ArtKit;

namespace Vantorra.Session.Levels;

internal static class MoonLook
{
    public static LevelLook Build() => SummerLook.Build();
}
