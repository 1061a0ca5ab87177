/*
 * Checks the bike and paint content the game ships with, and the rules that pick, paint and tune a
 * bike from it. Tests that read content start a GameHarness first; those that build a
 * configuration by hand or only compute the brake split do without. The assertions state rules,
 * such as unique ids, minimum counts and price order, so content can grow without changing them,
 * though a few named entries must stay.
 */
using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Game.Bikes;
using Kavel.Game.Core;

namespace Kavel.Game.Tests.Bikes;

public sealed class BikeContentTests
{
    [Fact]
    public void ShippedConfigurations_AreValid_AndHaveEightTricksAndUniqueIds()
    {
        using var game = new GameHarness();
        var bikes = BikeConfigManager.AllBikes;
        Assert.True(bikes.Count >= 4);
        Assert.Equal(bikes.Count, bikes.Select(b => b.bikeID).Distinct().Count());
        foreach (var bike in bikes)
        {
            Assert.True(bike.IsValidConfig(), bike.bikeID);
            Assert.NotNull(bike.trickList);
            for (int slot = 1; slot <= 8; slot++)
            {
                var trick = bike.trickList!.GetTrick(slot);
                Assert.NotNull(trick);
                Assert.False(string.IsNullOrEmpty(trick!.trickName));
                Assert.StartsWith("Trick_", trick.animatorParameter);
                Assert.True(trick.scoreValue > 0);
                // Reads as an implication: a trick with scoreTypeCount set must have a positive
                // loop length, and other tricks pass with any length.
                Assert.True(!trick.scoreTypeCount || trick.animLoopLength > 0f, trick.trickName);
            }
        }
        Assert.Contains(bikes, b => b.bikeID == "Tarnwhelk");
    }

    [Theory]
    [InlineData(TrackType.Dirt, BikeType.Dirt, BikeType.Downhill)]
    [InlineData(TrackType.Downhill, BikeType.Downhill, BikeType.Dirt)]
    public void BikeList_HoldsAnyAndItsOwnType_CheapestFirst(TrackType track, BikeType own, BikeType other)
    {
        using var game = new GameHarness();
        var list = new BikeConfigManager().GetBikeList(track);
        Assert.True(list.Count(b => b.type == own) >= 2);
        Assert.DoesNotContain(list, b => b.type == other);
        Assert.Contains(list, b => b.type == BikeType.Any);
        // Point values are compared instead of the bikes themselves, so two bikes of equal value
        // may stand in either order.
        Assert.Equal(list.OrderBy(b => b.pointValue).Select(b => b.pointValue), list.Select(b => b.pointValue));
    }

    [Fact]
    public void GetBike_WithoutPreference_GivesTheCheapestAllowedBike()
    {
        using var game = new GameHarness();
        var manager = new BikeConfigManager();
        var bike = manager.GetBike(TrackType.Dirt)!;
        // The list is read after GetBike has run on the same manager. Min throws on an empty
        // sequence of plain numbers, so an unfilled list fails here too.
        Assert.Equal(manager.bikeTypeList.Min(b => b.pointValue), bike.pointValue);
        Assert.NotEqual(BikeType.Downhill, bike.type);
    }

    [Fact]
    public void IsValidConfig_IsFalse_WhenAPartIsMissing()
    {
        // Id, material and paint are given but no frame, wheels or tricks, so validity must fail
        // on the parts. The unlock key needs only the id and works on an incomplete configuration.
        var bike = new BikeConfiguration { bikeID = "Half", paintMaterial = [new Kavel.Engine.Rendering.Material()], defaultPaint = new BikePaint() };
        Assert.False(bike.IsValidConfig());
        Assert.Equal("bikeUnlockNotification_Half", bike.UnlockPref);
    }

    [Fact]
    public void Paints_LoadPresetsInOrder_AndLookUpByName()
    {
        using var game = new GameHarness();
        var paints = new PaintManager();
        var names = paints.GetDefaultPaintList();
        Assert.True(names.Count >= 6);
        Assert.Equal(names.Count, names.Distinct().Count());
        // Same compares references, so this ties position 2 of the name list to position 2 of the
        // static paint list as well as testing the lookup.
        Assert.Same(paints.GetPaintByName(names[2]), PaintManager.Paints[2]);
        Assert.Null(paints.GetPaintByName("No Such Paint"));
        foreach (var bike in BikeConfigManager.AllBikes)
            Assert.Contains(bike.defaultPaint!.paintName, names);
    }

    [Fact]
    public void UpdateMaterial_WritesThePaintIntoTheSharedMaterials()
    {
        using var game = new GameHarness();
        var bike = BikeConfigManager.AllBikes[0];
        var paint = new PaintManager().GetPaintByName("Glacier")!;
        var generator = new SceneObject("Gen").AddComponent<BikeGenerator>();
        generator.bike = bike;
        generator.paint = paint;
        generator.UpdateMaterial();
        // Without this check an empty material list would let the loop below pass without testing
        // anything.
        Assert.NotEmpty(bike.paintMaterial!);
        foreach (var material in bike.paintMaterial!)
        {
            Assert.Equal(paint.baseColor, material.GetColor(Kavel.Engine.Rendering.Material.PaintBase));
            Assert.Equal(paint.maskColorR, material.GetColor(Kavel.Engine.Rendering.Material.PaintColorR));
            Assert.Equal(paint.maskColorG, material.GetColor(Kavel.Engine.Rendering.Material.PaintColorG));
            Assert.Equal(paint.maskColorB, material.GetColor(Kavel.Engine.Rendering.Material.PaintColorB));
        }
    }

    [Theory]
    [InlineData(0.3f, 150000f, 350000f)]
    [InlineData(-1f, 0f, 500000f)]
    [InlineData(2f, 500000f, 0f)]
    public void BrakeSplit_GivesTheFrontItsClampedShare(float balance, float front, float rear)
    {
        // The two shares add up to 500000: a balance of 0.3 gives 150000 in front and 350000
        // behind. A balance of −1 is held to 0 and 2 is held to 1, so one wheel gets everything.
        var (f, r) = BikeGenerator.BrakeSplit(balance);
        Assert.Equal(front, f, 1f);
        Assert.Equal(rear, r, 1f);
    }
}
