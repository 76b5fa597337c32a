/*
 * Runs the drive-along.txt example on a fresh game and checks what it prints line by line, then
 * the profile and the car in the state the script left them.
 */
using Game.Profile;
using TestSupport;

namespace Game.Tests.Roads;

public class DriveAlongExampleTests
{
    [Fact]
    public void The_example_takes_a_job_and_the_assist_drives_to_the_patient_and_back_to_the_hospital()
    {
        var game = TestGame.Start();
        var (code, lines, errors) = Examples.Run(game, "drive-along.txt");
        Assert.True(code == 0, errors);
        Assert.Equal("RouteGuide.Target\tthe hospital", lines[0]);
        Assert.Equal(["RouteGuide.AutoDrive\tfalse", "MissionsPanel1\tshown", "RouteGuide.Target\tAna Popescu"], lines[1..4]);
        Assert.StartsWith("RouteGuide.Instruction\tin ", lines[4]);
        Assert.Matches(@"^ObjectiveLine\tPick up Ana Popescu — \d+\.\d km$", lines[5]);
        Assert.Equal(["RouteGuide.AutoDrive\tfalse", "PickPatientBut\tshown", "RouteGuide.Target\tthe hospital"], lines[6..9]);
        Assert.Matches(@"^ObjectiveLine\tDrive to the hospital — \d+\.\d km$", lines[9]);
        // Delivered: the route is over and the job paid.
        Assert.Equal("RouteGuide.Target", lines[10]);        // an empty target
        Assert.NotEqual("0", game.Prefs.GetInt(ProfileKeys.Cash).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Compared with the cash in the profile instead of a fixed sum, so the test holds whatever
        // the job pays.
        Assert.Equal($"MoneyText\t{game.Prefs.GetInt(ProfileKeys.Cash)} lei", lines[11]);
        // The assist brought the car to a stop in the bay and gave it back.
        var car = game.Registry.ActivePlayerVehicle!;
        Assert.True(car.Speed < 1f);
        Assert.False(car.ExternalControl);
        var bay = game.Object("DropPatient").Transform.Position;
        // Measured on X and Z only, so the heights of car and bay do not count.
        Assert.True(System.Numerics.Vector2.Distance(new(car.Transform.Position.X, car.Transform.Position.Z), new(bay.X, bay.Z)) < 6f, $"stopped at {car.Transform.Position}, the bay is at {bay}");
    }
}
