using Vantorra.Boosters;
using Vantorra.Common;
using Vantorra.Config;
using Vantorra.Engine;
using Vantorra.Vehicles;

namespace Vantorra.Session;

public sealed partial class TankGame
{
    /// <summary>How far in front of the scene the other side's ring is drawn.</summary>
    public const float OtherSideShockwaveZ = -0.5f;

    /// <summary>
    /// Sends a shockwave ring out from <paramref name="v"/>: it rides on the vehicle, at the
    /// strength of its booster. The player's ring reaches enemies; any other vehicle's ring is on
    /// the other side's layer and reaches the player's tank.
    /// </summary>
    public Shockwave MakeShockwave(Vehicle v)
    {
        ArgumentNullException.ThrowIfNull(v);
        var go = ShockwaveTemplate.Ensure().Instantiate(v.Transform.Position, v.Transform);
        go.Transform.LocalPosition = Vec3.Zero;
        if (!ReferenceEquals(v, playerTankContainer))
        {
            go.Transform.LocalPosition = new Vec3(0f, 0f, OtherSideShockwaveZ);
            go.Layer = PhysicsLayers.ShockwaveRight;
        }
        var ring = go.GetComponent<Shockwave>() ?? throw new InvalidOperationException("the shockwave template has no ring");
        ring.progress = v.Booster.GetValue();
        ring.Owner = v;
        var source = go.GetComponent<AudioSource>();
        if (source is not null && audioMap is not null)
        {
            source.OutputAudioMixerGroup = audioMap.effectsMixerGroup;
            AudioMap.PlayClip(audioMap[ShockwaveTemplate.Sound], source);
        }
        return ring;
    }
}
