/*
 * Checks the garage's paint shop: what a choice costs, the profile key it is stored under, the
 * material it changes and how the tuning panel marks it. The tests start the garage on a prepared
 * profile, call a slot's ColorChanger or press the panel's buttons, then read the preferences and
 * the materials. A restart is a second game started on the first one's store, so that what was
 * stored is what carries over. Stored colours count from 1 and the palette from 0: red is stored
 * as 6 and found at PaintColors[5].
 */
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
    /// <summary>
    /// Asks the catalog anew at each call. The shown vehicle wears this same object, so a colour
    /// read here is the one on screen.
    /// </summary>
    static Material Body(TestHost g, int slot) => VehicleCatalog.Materials(g.Runtime, slot).Body;

    /// <summary>
    /// A colour costs 100. The columns are the balance, what is left after two tries, and the
    /// colour stored after the first and the second try. With 199 the first try leaves 99 and the
    /// second is refused; with 400 both go through and leave 200.
    /// </summary>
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
        // Wiped between the tries, so that a 6 afterwards can come only from a second buy; the
        // first one's 6 would hide a refusal.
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
        // The whole list is compared, not single keys, so a refused choice that left a key behind,
        // such as one for the rims, would show up.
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
        // Bought after the paintjob, to show that a new colour changes the tint and leaves the
        // texture in place.
        shop.SetColorRed_Car();
        Assert.Equal(GaragePalette.PaintColors[5], Body(game, 1).Color);    // the red tints the paintjob at once
        var job3 = shop.Paintjob3;
        Assert.Same(job3, Body(game, 1).MainTexture);

        // The new game has its own textures, so the body is compared with the restarted shop's
        // Paintjob3 and not with job3.
        var restarted = TestGame.Start(store: game.Prefs);
        // On restoring, a stored paintjob goes before a stored colour: the body is near white
        // although 6 is still in the profile.
        Assert.Equal(Color.FromBytes(242, 242, 245), Body(restarted, 1).Color);
        Assert.Same(restarted.First<ColorChanger1>().Paintjob3, Body(restarted, 1).MainTexture);
        // The red is kept though not shown; the third start below needs it.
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
        // Two buys of 100 leave 100 of the 300. The entries come sorted by key with capitals
        // first, which puts carselview last.
        Assert.Equal([("Cash", "100"), ("Rims2Color", "5"), ("Windows4", "3"), ("carselview", "4")],
            game.Prefs.Entries().Select(e => (e.Key, e.ValueText)));

        var restarted = TestGame.Start(store: game.Prefs);
        Assert.Equal(GaragePalette.DarkTint, VehicleCatalog.Materials(restarted.Runtime, 4).Windows.Color);
        // A slot's look is restored when its vehicle is first shown.
        restarted.Press("Back3");
        restarted.Press("Back2");
        restarted.Host.Frame();
        // Yellow is stored as 5, so it is PaintColors[4]. Slot 1 is checked as well, since a
        // material shared between slots would carry the yellow over.
        Assert.Equal(GaragePalette.PaintColors[4], VehicleCatalog.Materials(restarted.Runtime, 2).Rims.Color);
        Assert.NotEqual(GaragePalette.PaintColors[4], VehicleCatalog.Materials(restarted.Runtime, 1).Rims.Color);
    }

    [Fact]
    public void The_shown_vehicle_wears_its_slots_shared_materials()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.Cash, 100));
        game.First<ColorChanger1>().SetColorGreen_Car();
        var clone = game.Scene.Find("Vehicle1")!;
        // Same object, not just same colour: the vehicle in the scene wears the catalog's material
        // itself, so painting that material repaints the car.
        Assert.Same(Body(game, 1), clone.FindDescendant("Body")!.Get<MeshRenderer>().Material);
        Assert.Equal(GaragePalette.PaintColors[3], clone.FindDescendant("Body")!.Get<MeshRenderer>().Material!.Color);
    }

    /// <summary>
    /// Lists the visible rows that have a mark as "name=choice". They are sorted so that the result
    /// doesn't hang on the order in which the scene is searched.
    /// </summary>
    static string[] Marked(TestHost g) => g.Scene.FindAll<TuningChoices>()
        .Where(r => r.GameObject.ActiveInHierarchy && r.Marked is not null && r.GameObject.Name.EndsWith("Chosen"))
        .Select(r => r.GameObject.Name + "=" + r.Marked).OrderBy(n => n).ToArray();

    /// <summary>
    /// The counterpart of Marked: rows whose factory tag is switched on because nothing has been
    /// chosen in them.
    /// </summary>
    static string[] FactoryTags(TestHost g) => g.Scene.FindAll<TuningChoices>()
        .Where(r => r.Factory is { ActiveSelf: true }).Select(r => r.GameObject.Name).OrderBy(n => n).ToArray();

    [Fact]
    public void A_fresh_panel_marks_the_factory_looks_no_paintjob_and_no_leds()
    {
        var game = TestGame.Start();
        game.Press("TuningBut1");
        game.Frame();
        // No LEDs (0) and no paintjob (6) count as choices and are marked, while body, rims and
        // windows have none and carry the factory tag.
        Assert.Equal(["LedsChosen=0", "PaintjobChosen=6"], Marked(game));
        Assert.Equal(["BodyChosen", "RimsChosen", "WindowsChosen"], FactoryTags(game));
        Assert.True(game.Object("TuningPanel1/HornPage1").ActiveSelf);
        Assert.True(game.Object("TuningPanel1/HornPage1/SetCar1Horn1").ActiveSelf);      // nothing chosen: horn 1 is offered, free
    }

    [Theory]
    [InlineData(2, 3, 6, 2)]
    [InlineData(8, 1, 1, 5)]
    public void After_a_restart_every_row_marks_the_stored_choice_and_offers_it_no_more(int body, int tint, int paintjob, int horn)
    {
        var game = TestGame.Start(p =>
        {
            p.SetInt(ProfileKeys.CarColor(1), body); p.SetInt(ProfileKeys.RimsColor(1), 4); p.SetInt(ProfileKeys.Windows(1), tint);
            p.SetInt(ProfileKeys.PaintjobCar(1), paintjob); p.SetInt(ProfileKeys.CarHorn(1), horn); p.SetInt(ProfileKeys.Ledd, 3);
        });
        game.Press("TuningBut1");
        game.Frame();
        Assert.Equal([$"BodyChosen={body}", "LedsChosen=3", $"PaintjobChosen={paintjob}", "RimsChosen=4", $"WindowsChosen={tint}"], Marked(game));
        Assert.Empty(FactoryTags(game));
        // Stored choices count from 1, so body 2 hides the swatch named by PaintNames[1].
        Assert.False(game.Object($"TuningPanel1/SetColor{GaragePalette.PaintNames[body - 1]}_Car").ActiveSelf);
        // Neither case has red (6) stored, so its swatch must still be there: hiding the chosen
        // colour may not hide the others.
        Assert.True(game.Object("TuningPanel1/SetColorRed_Car").ActiveSelf || body == 6);
        // The horn page on screen is the stored horn's, with CHOSEN and nothing to buy.
        Assert.Equal([$"HornPage{horn}"], Enumerable.Range(1, 5).Where(k => game.Object($"TuningPanel1/HornPage{k}").ActiveSelf).Select(k => $"HornPage{k}"));
        Assert.True(game.Object($"TuningPanel1/HornPage{horn}/Horn{horn}Selected").ActiveSelf);
        Assert.False(game.Object($"TuningPanel1/HornPage{horn}/BuyHorn{horn}Button").ActiveSelf);
    }

    [Fact]
    public void The_chosen_colour_is_not_for_sale_but_is_again_once_another_is_chosen()
    {
        var game = TestGame.Start(p => p.SetInt(ProfileKeys.Cash, 600));
        game.Press("TuningBut1");
        game.Frame();
        var red = game.Object("TuningPanel1/SetColorRed_Car");
        // Taken while the swatch is visible, because it disappears once chosen and the later taps
        // must land on the same spot.
        var at = game.Runtime.Ui.RectOf(red).Center;
        game.Runtime.Ui.Tap(at);
        game.Frame();
        Assert.Equal((500, 6, false), (game.Prefs.GetInt(ProfileKeys.Cash), game.Prefs.GetInt(ProfileKeys.CarColor(1)), red.ActiveSelf));
        game.Runtime.Ui.Tap(at);                 // a press on the chosen colour buys nothing
        game.Frame();
        Assert.Equal(500, game.Prefs.GetInt(ProfileKeys.Cash));
        game.Press("TuningPanel1/SetColorBlue_Car");
        game.Frame();
        Assert.True(red.ActiveSelf);
        game.Runtime.Ui.Tap(at);                 // red again, after blue: it pays again
        game.Frame();
        // Three buys of 100 from 600, red, blue and red again, leave 300; the tap on the hidden
        // swatch cost nothing.
        Assert.Equal((300, 6), (game.Prefs.GetInt(ProfileKeys.Cash), game.Prefs.GetInt(ProfileKeys.CarColor(1))));
    }
}
