using Game.Profile;
using TestSupport;
using Engine.Rendering;
using Engine.UI;
using Game.Garage;
using Game.Vehicles;
using Game.Scenes;

namespace Game.Tests;

public class PaintShopTests
{
    static Material Body(TestHost g, int slot) => VehicleCatalog.Materials(g.Runtime, slot).Body;

    [Theory]
    [InlineData(99, 99, 0, 0)]       // too little: nothing is charged or stored
    [InlineData(100, 0, 6, 0)]       // exactly enough, and nothing left for a second
    [InlineData(199, 99, 6, 0)]
    [InlineData(200, 0, 6, 6)]       // a second buy of the same colour pays again
    [InlineData(400, 200, 6, 6)]
    public void A_body_colour_is_bought_only_when_the_balance_covers_it(int balance, int left, int firstStored, int secondStored)
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.Cash, balance));
        var shop = game.First<ColorChanger1>();
        shop.SetColorRed_Car();
        Assert.Equal(firstStored, game.Prefs.GetInt(ProfileKeys.CarColor(1)));
        game.Prefs.SetInt(ProfileKeys.CarColor(1), 0);
        shop.SetColorRed_Car();
        Assert.Equal((left, secondStored), (game.Prefs.GetInt(ProfileKeys.Cash), game.Prefs.GetInt(ProfileKeys.CarColor(1))));
        Assert.Equal(firstStored == 6 ? GaragePalette.PaintColors[5] : Body(game, 1).Color, Body(game, 1).Color);
    }

    [Fact]
    public void With_99_lei_only_the_free_choices_work()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.Cash, 99));
        var shop = game.First<ColorChanger1>();
        shop.SetColorBlue_Rims();
        shop.SetWindows50();
        shop.SetWindows100();
        shop.SetWindows0();
        shop.SetPaintjob2();
        Assert.Equal(
            [("Cash", "99"), ("PaintjobCar1", "2"), ("Windows1", "1")],
            game.Prefs.Entries().Select(e => (e.Key, e.ValueText)));
    }

    [Fact]
    public void A_stored_paintjob_shows_over_white_after_a_restart_whatever_colour_is_stored()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.Cash, 1000));
        var shop = game.First<ColorChanger1>();
        shop.SetPaintjob3();
        shop.SetColorRed_Car();
        Assert.Equal(GaragePalette.PaintColors[5], Body(game, 1).Color);    // the red tints the paintjob at once
        var job3 = shop.Paintjob3;
        Assert.Same(job3, Body(game, 1).MainTexture);

        var restarted = TestGame.Start(store: game.Prefs);
        Assert.Equal(Color.FromBytes(242, 242, 245), Body(restarted, 1).Color);
        Assert.Same(restarted.First<ColorChanger1>().Paintjob3, Body(restarted, 1).MainTexture);
        Assert.Equal(6, restarted.Prefs.GetInt(ProfileKeys.CarColor(1)));

        // No paintjob: white at once, then the stored colour again after a restart.
        restarted.First<ColorChanger1>().SetNOPaintjob();
        Assert.Null(Body(restarted, 1).MainTexture);
        var third = TestGame.Start(store: restarted.Prefs);
        Assert.Equal((GaragePalette.PaintColors[5], (Engine.Assets.Texture?)null), (Body(third, 1).Color, Body(third, 1).MainTexture));
    }

    [Fact]
    public void Each_slot_keeps_its_own_keys_and_materials()
    {
        var game = TestGame.Start(p => { p.SetInt(ProfileKeys.Cash, 300); p.SetInt(ProfileKeys.CarSelView, 2); });
        game.First<ColorChanger2>().SetColorYellow_Rims();
        game.Press("Next3");
        game.Press("Next4");
        game.First<ColorChanger4>().SetWindows400();
        Assert.Equal([("Cash", "100"), ("Rims2Color", "5"), ("Windows4", "3"), ("carselview", "4")],
            game.Prefs.Entries().Select(e => (e.Key, e.ValueText)));

        var restarted = TestGame.Start(store: game.Prefs);
        Assert.Equal(GaragePalette.DarkTint, VehicleCatalog.Materials(restarted.Runtime, 4).Windows.Color);
        // A slot's look is restored when its vehicle is first shown.
        restarted.Press("Back3");
        restarted.Press("Back2");
        restarted.Host.Frame();
        Assert.Equal(GaragePalette.PaintColors[4], VehicleCatalog.Materials(restarted.Runtime, 2).Rims.Color);
        Assert.NotEqual(GaragePalette.PaintColors[4], VehicleCatalog.Materials(restarted.Runtime, 1).Rims.Color);
    }

    [Fact]
    public void The_shown_vehicle_wears_its_slots_shared_materials()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.Cash, 100));
        game.First<ColorChanger1>().SetColorGreen_Car();
        var clone = game.Scene.Find("Vehicle1")!;
        Assert.Same(Body(game, 1), clone.FindDescendant("Body")!.Get<MeshRenderer>().Material);
        Assert.Equal(GaragePalette.PaintColors[3], clone.FindDescendant("Body")!.Get<MeshRenderer>().Material!.Color);
    }
}
