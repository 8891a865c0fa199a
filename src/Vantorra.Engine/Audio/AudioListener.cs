namespace Vantorra.Engine;

/// <summary>Put on the main camera: each frame it tells the mixer where the listener is (only heard, so not when nothing is presented).</summary>
[PresentationOnly]
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => Publish();
    protected internal override void LateUpdate() => Publish();

    private void Publish()
    {
        var p = Transform.Position;
        Runtime.GetSystem<AudioMixer>().ListenerPosition = new Vec2(p.X, p.Y);
    }
}
