using Vantorra.Config;

namespace Vantorra.Vehicles;

/// <summary>One live enemy or boss of a run: its type, its vehicle and its attack timing.</summary>
public sealed class Enemy
{
    public Variables.EnemyTank settings = null!;
    /// <summary>Its vehicle; empty once the vehicle object is gone.</summary>
    public Vehicle? vehicleContainer;
    public bool hasBeenInView;
    public int currentShot;
    /// <summary>Its type's index in <c>Variables.enemies</c>.</summary>
    public int typeIndex;

    public void NextShot() => currentShot = settings.shots.Length == 0 ? 0 : (currentShot + 1) % settings.shots.Length;
    public float GetAimDuration() => settings.shots.Length == 0 ? 0f : settings.shots[currentShot].aimDuration;
    public float GetShootDuration() => settings.shots.Length == 0 ? 0f : settings.shots[currentShot].shootDuration;
    public float GetMoveDuration() => settings.shots.Length == 0 ? 0f : settings.shots[currentShot].moveDuration;
}
