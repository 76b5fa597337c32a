/*
 * Compares what is on screen with the palette setting in the profile, where 1 is the
 * colour-blind-safe palette and 0 the usual one. Swatch names are read off the tuning panel, icon
 * textures off the running map and the text colour off an earnings toast. The map test changes the
 * setting during play, while the earnings test sets it before the start.
 */
using Engine.UI;
using Game.Garage;
using Game.Presentation.Minimap;
using Game.Profile;
using Game.Ui;
using Game.World;
using TestSupport;

namespace Game.Tests;

/// Nothing is told apart by its colour alone: the paint swatches carry their colour's name, the map
/// icons a sign of their own in either palette, and the colour-blind-safe palette, once chosen, paints
/// the map and the earnings lines.
public class PaletteTests
{
    [Fact]
    public void Every_paint_swatch_has_its_colour_s_name_under_it()
    {
        var game = TestGame.Start();
        game.Press("TuningBut1");
        game.Run(0.3);
        foreach (var part in new[] { "Body", "Rims" })
            for (int i = 0; i < GaragePalette.PaintNames.Length; i++)
            {
                var name = game.Object($"TuningPanel1/{part}Name{i + 1}");
                Assert.True(name.ActiveInHierarchy);
                Assert.Equal(GaragePalette.PaintNames[i].ToUpperInvariant(), name.Get<Text>().Value);
            }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_map_icons_kinds_differ_in_either_palette_and_follow_the_choice(bool safe)
    {
        var kinds = Enum.GetValues<MapMarkerKind>();
        // As many different textures as kinds means that no two kinds share a picture.
        Assert.Equal(kinds.Length, kinds.Select(k => MinimapContent.Icon(k, safe)).Distinct().Count());
        // The city is left out of the discs, hence one fewer.
        Assert.Equal(kinds.Length - 1, kinds.Where(k => k != MapMarkerKind.City).Select(MinimapContent.SafeDisc).Distinct().Count());

        var game = TestGame.Start(p => p.SetInt(ProfileKeys.CarSel, 1), scene: GameSetup.Gameplay);
        game.Run(1.0);
        // Changed once the map is already built, so its icons have to be swapped in play; 0.6 s is
        // allowed for that.
        game.Prefs.SetInt(ProfileKeys.Palette, safe ? 1 : 0);
        game.Run(0.6);
        var icons = game.First<MapIcons>().Icons;
        // With no icons the loop below would pass without checking anything.
        Assert.NotEmpty(icons);
        foreach (var (marker, icon) in icons)
            Assert.Same(MinimapContent.Icon(marker.Kind, safe), icon.Get<Image>().Texture);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Earnings_lines_carry_their_sign_and_take_the_palette_s_colour(int palette)
    {
        var game = TestGame.Start(p => { p.SetInt(ProfileKeys.CarSel, 1); p.SetInt(ProfileKeys.Palette, palette); }, scene: GameSetup.Gameplay);
        game.Run(0.5);
        game.First<Cash>().Add1000();
        game.Frame();
        var line = game.Scene.Service<Hud>()!.Toasts.GameObject.GetComponentsInChildren<Text>().First(t => t.Value.StartsWith("+260 lei", StringComparison.Ordinal));
        var expected = palette == 1 ? SignalColours.SafeEarned : UiFactory.AccentColor;
        // Alpha is left out, so the line's opacity doesn't matter.
        Assert.Equal((expected.R, expected.G, expected.B), (line.Color.R, line.Color.G, line.Color.B));
    }
}
