/*
 * Defines the layer numbers, their names and the pairs that meet, and builds from them the one
 * LayerTable that physics scenes can share. The constants index the name list and form the pairs,
 * so the three have to change together.
 */
namespace Vantorra.Engine.Tests.Physics;

/// <summary>
/// The layers the physics tests build their scenes on: a floor, movers of two sides, the parts
/// and hulls of others, a pass-through layer, debris, shots and two kinds of fields.
/// </summary>
public static class TestLayers
{
    public const int Default = 0;
    public const int Floor = 1;
    public const int Mover = 2;
    public const int Rival = 3;
    public const int Part = 4;
    public const int Hull = 5;
    /// <summary>
    /// Paired only with Default, Floor, Shot and Field, so it has no entry with movers, rivals,
    /// parts or hulls.
    /// </summary>
    public const int Ghost = 6;
    public const int Debris = 7;
    public const int Shot = 8;
    public const int Field = 9;
    public const int Wave = 10;
    /// <summary>Skipped by queries that take no mask.</summary>
    public const int Hidden = 11;

    /// <summary>
    /// The entry at index i names the layer whose constant is i, from 0 to 11; inserting a name in
    /// the middle would shift the later ones off their constants.
    /// </summary>
    private static readonly string[] Names =
    {
        "Default", "Floor", "Mover", "Rival", "Part", "Hull", "Ghost", "Debris", "Shot", "Field", "Wave", "Hidden",
    };

    /// <summary>
    /// Each pair is listed once with the lower layer number first. Default is paired with each
    /// layer, itself included, while Mover with Mover or Rival with Rival is left out.
    /// </summary>
    private static readonly (int, int, string)[] Collides =
    {
        (Default, Default, "zones and props meet"),
        (Default, Floor, "props rest on the floor"),
        (Default, Mover, "zones see movers"),
        (Default, Rival, "zones see rivals"),
        (Default, Part, "zones see parts"),
        (Default, Hull, "zones see hulls"),
        (Default, Ghost, "zones see ghosts"),
        (Default, Debris, "zones see debris"),
        (Default, Shot, "zones retire shots"),
        (Default, Field, "fields see plain objects"),
        (Default, Wave, "waves see plain objects"),
        (Default, Hidden, "hidden objects are solid"),
        (Floor, Mover, "movers drive on the floor"),
        (Floor, Rival, "rivals drive on the floor"),
        (Floor, Part, "parts rest on the floor"),
        (Floor, Hull, "hulls rest on the floor"),
        (Floor, Ghost, "ghosts still drive on the floor"),
        (Floor, Debris, "debris lands on the floor"),
        (Floor, Shot, "shots hit the floor"),
        (Mover, Rival, "the two sides push each other"),
        (Mover, Part, "parts block movers"),
        (Mover, Hull, "hulls block movers"),
        (Mover, Shot, "shots hit movers"),
        (Mover, Wave, "waves throw movers"),
        (Rival, Part, "parts block rivals"),
        (Rival, Hull, "hulls block rivals"),
        (Rival, Shot, "shots hit rivals"),
        (Rival, Field, "fields push rivals"),
        (Part, Shot, "shots hit parts"),
        (Part, Field, "fields push parts"),
        (Hull, Shot, "shots hit hulls"),
        (Hull, Field, "fields push hulls"),
        (Ghost, Shot, "ghosts can still be shot"),
        (Ghost, Field, "and still be pushed"),
        (Shot, Field, "fields absorb shots"),
    };

    /// <summary>
    /// Has to stay below Names and Collides: static fields are initialized in textual order, so
    /// placed above them it would be given nulls.
    /// </summary>
    public static readonly LayerTable Table = new(Names, Collides, hiddenFromQueries: LayerTable.Mask(Hidden));
}
