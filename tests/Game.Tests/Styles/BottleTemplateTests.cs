/*
 * Checks the bottle style files against the pouring geometry, and the shared holder of bottle view
 * references. The first test reads each shipped style, confirms its tuning keys and tilts the
 * bottle outline at every fill level to see that the water reaches the mouth. The second walks one
 * references instance through base, custom, unknown and cleared styles; its steps build on each
 * other, so their order matters.
 */
using System.Numerics;
using System.Text.Json;
using Tintvale.Game.Board;
using Tintvale.Game.Styles;
using Tintvale.Platform;
using Tintvale.Platform.Content;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.Serialization;

namespace Tintvale.Game.Tests.Styles;

public sealed class BottleTemplateTests
{
    public static TheoryData<string> StyleIds => new(Enumerable.Range(1, 10).Select(i => $"Bottle_{i:00}"));

    /// <summary>
    /// Looked up in the raw JSON, because a deserialised object does not show whether a key was
    /// present in the file.
    /// </summary>
    private static readonly string[] s_designerKeys =
    [
        "layoutSize", "selectionOffset", "pivotPouringLeft", "pivotPouringRight", "pouringAngleMinMax", "pouringOutOffset",
        "pouringWaterDurationMinMax", "rotationOffsetMax",
    ];

    [Theory]
    [MemberData(nameof(StyleIds))]
    public void Each_style_carries_its_tuning_and_tilts_far_enough_for_the_water_to_reach_the_lip(string id)
    {
        var store = new ResourceStore(ResourceStore.DefaultRoot());
        var text = store.LoadText(BottleTemplates.PathOf(id));
        using (var document = JsonDocument.Parse(text))
        {
            foreach (var key in s_designerKeys)
            {
                Assert.True(document.RootElement.TryGetProperty(key, out _), $"{id} has no \"{key}\"");
            }
        }
        var data = Json.Deserialize<BottleTemplateData>(text, id);
        data.Validate(id);
        var interior = data.InteriorPoints();
        var top = interior.Max(p => p.Y);
        // The pouring corner: the leftmost of the outline points that lie within 0.5 of the top.
        var corner = interior.Where(p => p.Y >= top - 0.5f).MinBy(p => p.X);
        // X is the angle for a full bottle and Y the one for an empty bottle.
        var (full, empty) = (data.PouringAngleMinMaxVector.X, data.PouringAngleMinMaxVector.Y);
        var tilted = new Vector2[interior.Length];
        for (var units = 1; units <= data.Capacity; units++)
        {
            // At the designer's angle for this fill, the level surface must stand at the pouring corner or above it.
            var fill = units / (float)data.Capacity;
            // Linear between the two angles: with a capacity of 4, one unit gives a fill of 0.25
            // and an angle a quarter of the way from empty to full.
            var angle = empty + fill * (full - empty);
            WaterGeometry.Transform(interior, angle, 1f, Vector2.Zero, tilted);
            // The last argument is the water line of the upright bottle; the result is the height
            // of the surface once the outline is tilted.
            var surface = WaterGeometry.LevelHeight(interior, tilted, data.WaterBottom + units * data.UnitHeight);
            var cornerNow = new Vector2[1];
            // Moved with the same angle, scale and origin as the outline, otherwise the two
            // heights could not be compared.
            WaterGeometry.Transform([corner], angle, 1f, Vector2.Zero, cornerNow);
            // Allows the surface to stand up to 1 below the corner.
            Assert.True(surface >= cornerNow[0].Y - 1f, $"{id} at {units} units and {angle:F1} degrees: surface {surface:F1} below the lip {cornerNow[0].Y:F1}");
        }
        Assert.True(data.PouringWaterDurationMinMaxVector.X < data.PouringWaterDurationMinMaxVector.Y);
        Assert.Equal(data.NormalisedPivotOf(new Vector2(data.MouthLeft[0], data.MouthLeft[1])), data.PivotPouringLeftVector, new Near());
    }

    [Fact]
    public void References_use_the_style_template_fall_back_to_the_base_and_keep_the_last_good_style()
    {
        using var host = new HeadlessHost(new SceneDefinition("References", _ => new SceneObject("Root")));
        GamesResourcesReferences.Create();
        var references = GamesResourcesReferences.GetInstance()!;
        // A second Create must keep the existing instance.
        GamesResourcesReferences.Create();
        Assert.Same(references, GamesResourcesReferences.GetInstance());
        var holder = new SceneObject("ResourcesReferences");
        holder.SetActive(false);
        references.SetReferencesHandler(holder);
        var baseView = Templates.Instantiate<BottleView>(BottleTemplates.Find("Bottle_01")!);
        references.SetBaseBottleViewReference(baseView);
        Assert.Same(baseView, references.GetBottleViewReference());
        Assert.Same(holder, baseView.SceneObject.Parent);

        references.SetCustomBottleViewReference("Bottle_03");
        var jar = references.GetBottleViewReference()!;
        Assert.Equal("Bottle_03", jar.StyleId);
        Assert.Same(BottleTemplates.Find("Bottle_03"), jar.SourceTemplate);
        // No such style exists, so the jar set before stays in use.
        references.SetCustomBottleViewReference("Bottle_99");
        Assert.Same(jar, references.GetBottleViewReference());
        references.SetCustomBottleViewReference("Bottle_05");
        // The replaced view is checked after a frame has passed.
        host.StepFrame();
        // The variable still holds a reference, so this relies on an equality operator that treats
        // a destroyed object as null; Assert.Null would test the bare reference.
        Assert.True(jar == null, "the replaced style instance is destroyed");
        references.ClearCustomBottleViewReference();
        Assert.Same(baseView, references.GetBottleViewReference());

        // The instance is static and would outlive this test.
        GamesResourcesReferences.Destroy();
        Assert.Null(GamesResourcesReferences.GetInstance());
    }

    private sealed class Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors that are nearly equal must share a hash code, and a constant is the simple way
        /// to ensure that.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
