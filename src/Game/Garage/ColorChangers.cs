/*
 * Ties the shared VehicleCustomizer to vehicles 1, 2 and 4. Each class answers the base's
 * questions through overrides (which slot, which materials, which darkest tint) and gives the
 * panel's buttons operations named after its own vehicle, which only forward to inherited methods.
 * The base passes the current choices back through Remember, which copies them to public fields.
 * Showroom creates the components and fills in their materials and colours.
 */
using Engine.Rendering;
using Engine.UI;

namespace Game.Garage;

/// Paint, tints, paintjobs, horns and LEDs of vehicle 1.
public sealed class ColorChanger1 : VehicleCustomizer
{
    /// <summary>
    /// Showroom sets these in the initializer, before the component joins its holder, so the
    /// overrides below have values from the start.
    /// </summary>
    public Material? Car1Mat, Rims1Mat, Windows1Mat;
    public int CarColor1, Rims1Color, Windows1, PaintjobCar1;
    public Color Windows100;

    protected override int Slot => 1;
    protected override Material? Body => Car1Mat;
    protected override Material? Rims => Rims1Mat;
    protected override Material? Glass => Windows1Mat;
    protected override Color DarkestTint => Windows100;
    /// <summary>
    /// The order matters, as all four are plain ints: the third goes to Windows1, the tint number,
    /// not to be confused with the material Windows1Mat or the colour Windows100.
    /// </summary>
    protected override void Remember(int body, int rims, int tint, int paintjob) =>
        (CarColor1, Rims1Color, Windows1, PaintjobCar1) = (body, rims, tint, paintjob);

    public void SetWindows100() => BuyDarkestTint();
    /// <summary>
    /// Horn 1 has its own inherited method and passes no number; horns 2 to 5 share BuyHorn.
    /// </summary>
    public void SetCar1Horn1() => ChooseHorn1();
    public void SetCar1Horn2() => BuyHorn(2);
    public void SetCar1Horn3() => BuyHorn(3);
    public void SetCar1Horn4() => BuyHorn(4);
    public void SetCar1Horn5() => BuyHorn(5);
}

/// Paint, tints, paintjobs, horns and LEDs of vehicle 2.
public sealed class ColorChanger2 : VehicleCustomizer
{
    public Material? Car2Mat, Rims2Mat, Windows2Mat;
    public int CarColor2, Rims2Color, Windows2, PaintjobCar2;
    public Color Windows200;

    protected override int Slot => 2;
    protected override Material? Body => Car2Mat;
    protected override Material? Rims => Rims2Mat;
    protected override Material? Glass => Windows2Mat;
    /// <summary>
    /// Read through the property, so a colour assigned to the field later is picked up on the next
    /// read.
    /// </summary>
    protected override Color DarkestTint => Windows200;
    protected override void Remember(int body, int rims, int tint, int paintjob) =>
        (CarColor2, Rims2Color, Windows2, PaintjobCar2) = (body, rims, tint, paintjob);

    public void SetWindows200() => BuyDarkestTint();
    public void SetCar2Horn1() => ChooseHorn1();
    public void SetCar2Horn2() => BuyHorn(2);
    public void SetCar2Horn3() => BuyHorn(3);
    public void SetCar2Horn4() => BuyHorn(4);
    public void SetCar2Horn5() => BuyHorn(5);
}

/// Paint, tints, paintjobs, horns and LEDs of vehicle 4.
public sealed class ColorChanger4 : VehicleCustomizer
{
    public Material? Car4Mat, Rims4Mat, Windows4Mat;
    public int CarColor4, Rims4Color, Windows4, PaintjobCar4;
    public Color Windows400;

    /// <summary>
    /// Must agree with the carousel's numbering; slot 3 has no changer there, so the numbers skip
    /// from 2 to 4.
    /// </summary>
    protected override int Slot => 4;
    protected override Material? Body => Car4Mat;
    protected override Material? Rims => Rims4Mat;
    protected override Material? Glass => Windows4Mat;
    protected override Color DarkestTint => Windows400;
    protected override void Remember(int body, int rims, int tint, int paintjob) =>
        (CarColor4, Rims4Color, Windows4, PaintjobCar4) = (body, rims, tint, paintjob);

    public void SetWindows400() => BuyDarkestTint();
    public void SetCar4Horn1() => ChooseHorn1();
    public void SetCar4Horn2() => BuyHorn(2);
    public void SetCar4Horn3() => BuyHorn(3);
    public void SetCar4Horn4() => BuyHorn(4);
    public void SetCar4Horn5() => BuyHorn(5);
}
