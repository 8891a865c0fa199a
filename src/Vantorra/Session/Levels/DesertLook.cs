using Vantorra.Engine;
using static Vantorra.Session.Levels.ArtKit;

namespace Vantorra.Session.Levels;

internal static class DesertLook
{
    public static LevelLook Build() => SummerLook.Build();
}
