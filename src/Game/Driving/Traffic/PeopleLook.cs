/*
 * Builds four palettes of materials once and picks outfits out of them at random, so people given
 * the same colour hold the same Material object and a change to it shows on all of them.
 */
using Engine.Rendering;
using Engine.UI;
using Game.Content;

namespace Game.Driving.Traffic;

/// What the cities' people wear: jackets, trousers, skin and hair from small palettes, each colour
/// one shared material.
public static class PeopleLook
{
    /// <summary>
    /// The index goes into the name: the third jacket colour becomes PersonJacket2.
    /// </summary>
    static Material[] Make(string name, params (byte R, byte G, byte B)[] colours) =>
        colours.Select((c, i) => new Material($"{name}{i}") { Color = Color.FromBytes(c.R, c.G, c.B) }).ToArray();

    static readonly Material[] Jackets = Make("PersonJacket", (40, 90, 160), (30, 110, 70), (150, 40, 50), (210, 170, 60), (80, 80, 86), (230, 230, 225), (120, 70, 140), (200, 110, 40));
    static readonly Material[] Trousers = Make("PersonTrousers", (30, 36, 60), (50, 50, 54), (110, 90, 70), (20, 20, 24), (70, 90, 120));
    static readonly Material[] Skins = Make("PersonSkin", (236, 196, 164), (206, 160, 124), (160, 112, 80), (110, 74, 52));
    static readonly Material[] Hairs = Make("PersonHair", (30, 24, 20), (90, 60, 36), (200, 170, 110), (150, 150, 150));

    /// <summary>
    /// Takes four draws from rng in argument order, so an equally seeded rng gives the same outfit
    /// until a palette's length or the order changes. An empty palette would throw here.
    /// </summary>
    public static PersonFigure.Clothes Pick(Random rng) => new(
        Jackets[rng.Next(Jackets.Length)], Trousers[rng.Next(Trousers.Length)], Skins[rng.Next(Skins.Length)], Hairs[rng.Next(Hairs.Length)],
        PersonFigure.Walker.Shoes);
}
