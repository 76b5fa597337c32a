using Engine.UI;

namespace Game.Garage;

/// What the garage offers to paint with: eight colours (in the stored numbering 1..8) and the three
/// window tints.
public static class GaragePalette
{
    public static readonly Color[] PaintColors =
    [
        Color.FromBytes(18, 18, 20), Color.FromBytes(242, 242, 245), Color.FromBytes(30, 80, 200), Color.FromBytes(30, 150, 70),
        Color.FromBytes(250, 205, 30), Color.FromBytes(205, 25, 30), Color.FromBytes(240, 110, 170), Color.FromBytes(110, 70, 40),
    ];
    public static readonly string[] PaintNames = ["Black", "White", "Blue", "Green", "Yellow", "Red", "Pink", "Brown"];
    public static readonly Color ClearTint = new(0.62f, 0.76f, 0.86f, 0.35f), MediumTint = new(0.2f, 0.23f, 0.27f, 0.62f), DarkTint = new(0.04f, 0.04f, 0.05f, 0.88f);
}
