using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// The order opaque draws go in: what hides another goes first, so the hidden pixels fail the
/// depth test instead of being shaded and drawn over. A room 6 m across with the eye standing in it.
/// </summary>
public sealed class DrawOrderTests
{
    private static readonly Vector3 Eye = new(0, 1.6f, 0);

    private static readonly Dictionary<string, Bounds> Parts = new()
    {
        ["floor"] = new(new Vector3(0, 0, 0), new Vector3(6, 0.1f, 6)),
        ["ceiling"] = new(new Vector3(0, 3, 0), new Vector3(6, 0.1f, 6)),
        ["far wall"] = new(new Vector3(0, 1.5f, 3), new Vector3(6, 3, 0.2f)),
        ["barrel"] = new(new Vector3(0, 0.45f, 2), new Vector3(0.6f, 0.9f, 0.6f)),
        ["box further off"] = new(new Vector3(1, 0.3f, 2.5f), new Vector3(0.6f, 0.6f, 0.6f)),
        ["lamp"] = new(new Vector3(0, 2.8f, 1), new Vector3(0.4f, 0.3f, 0.4f)),
        ["next room's barrel"] = new(new Vector3(0, 0.45f, 8), new Vector3(0.6f, 0.9f, 0.6f)),
        ["next room's floor"] = new(new Vector3(0, 0, 9), new Vector3(6, 0.1f, 6)),
    };

    [Theory]
    [InlineData("barrel", "floor")]                 // stands on it, though the floor's nearest point is nearer
    [InlineData("lamp", "ceiling")]                 // hangs from it
    [InlineData("barrel", "box further off")]       // props of a size: the nearer first
    [InlineData("far wall", "next room's barrel")]  // the room's own surfaces before what lies past them
    [InlineData("floor", "next room's floor")]
    [InlineData("far wall", "next room's floor")]
    public void What_hides_another_draws_before_it(string first, string second) =>
        Assert.True(GlRenderer.OpaqueOrder(Eye, Parts[first]) < GlRenderer.OpaqueOrder(Eye, Parts[second]),
            $"{first} should draw before {second}");
}
