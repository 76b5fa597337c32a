namespace Game.Driving.Traffic;

/// The wheel of a physical traffic car.
static class TrafficDriving
{
    public static void Drive(TrafficCar car, float wanted, float dt)
    {
        if (car.Controller is not { } c) return;
        c.ThrottleInput = 0f;
        c.BrakeInput = 0f;
        c.HandbrakeInput = 1f;
        c.SteerInput = 0f;
    }
}
