using Vantorra.Engine;

namespace Vantorra.Shell;

/// <summary>Creates the runtime of a launch and loads its first scene. Both hosts start here.</summary>
public static class GameBoot
{
    public static Runtime Start(GameOptions options)
    {
        // the sounds are synthesised in the background while the rest starts up
        SoundBank.Preload(SoundBank.CacheFolder(options.DataDir));
        var rt = new Runtime(options.Seed);
        Showcase.ShowcaseScene.Register(rt);
        rt.Scenes.LoadAsync(Showcase.ShowcaseScene.Name);
        return rt;
    }
}
