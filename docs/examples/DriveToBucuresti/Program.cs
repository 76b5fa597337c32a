// Drives a car from the garage to Bucuresti through the game's console, as an outside program would
// (a driving bot, an accessibility tool, a test rig): it starts the game headless with `--script -`,
// asks `print car` for the car's state, answers with the keys a player presses and `wait`, and stops
// inside the city. It knows the game only by its console.
//
//   dotnet run --project docs/examples/DriveToBucuresti -c Release -- --profile drive.db
//
// Options: --profile PATH (the game's profile; a fresh one starts a new player), --game DLL (a built
// drumuri.dll to start with dotnet; without it the game is started with `dotnet run --project
// src/Desktop -c Release` from the working folder, the repository's root). Exit code 0 when the car
// stopped in Bucuresti, 1 when it did not, 2 for a bad command line.

using System.Diagnostics;
using System.Globalization;
using System.Numerics;

return DriveToBucuresti.Client.Run(args, Console.Out, Console.Error);

namespace DriveToBucuresti
{
    /// The car as one `print car` line tells it.
    public readonly record struct Car(Vector3 Position, float Heading, float Speed, string Gear, bool EngineOn, bool OnRoad)
    {
        /// Parses "car\tX Y Z\tHEADING\tSPEED\tGEAR\tengine on|off\ton road|off road"; null for "car\tnone".
        public static Car? Parse(string line)
        {
            var f = line.Split('\t');
            if (f.Length < 7 || f[0] != "car") return null;
            var xyz = f[1].Split(' ');
            float N(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
            return new Car(new Vector3(N(xyz[0]), N(xyz[1]), N(xyz[2])), N(f[2]), N(f[3]), f[4], f[5] == "engine on", f[6] == "on road");
        }
    }

    public static class Client
    {
        // The Start–Bucuresti road on the map (x east, z north), from the start area south to the city's
        // centre, and the city's square around that centre. The road is laid through these corners with
        // each corner cut three times (every piece keeps its middle half), so that is what the car follows.
        static readonly Vector2[] Road = CutCorners([new(0, 0), new(0, -900), new(120, -1500), new(0, -2100)], 3);
        static readonly Vector2 Bucuresti = new(0, -2100);
        const float CityHalfSize = 260f;
        const float Lane = 3.5f;            // keep right of the centre line
        const float Cruise = 75f;           // km/h
        const float Step = 0.1f;            // seconds of game time between looks
        const int MostSteps = 6000;         // ten minutes of game time: lost, give up

        public static int Run(string[] args, TextWriter output, TextWriter error)
        {
            string profile = "drive.db";
            string? game = null;
            for (int i = 0; i < args.Length; i++)
            {
                if (args[i] == "--profile" && i + 1 < args.Length) profile = args[++i];
                else if (args[i] == "--game" && i + 1 < args.Length) game = args[++i];
                else { error.WriteLine($"usage: DriveToBucuresti [--profile PATH] [--game drumuri.dll] ('{args[i]}' is not an option)"); return 2; }
            }

            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            if (game is not null) start.ArgumentList.Add(game);
            else foreach (var a in new[] { "run", "--project", "src/Desktop", "-c", "Release", "--" }) start.ArgumentList.Add(a);
            foreach (var a in new[] { "--headless", "--profile", profile, "--script", "-" }) start.ArgumentList.Add(a);

            using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (error) error.WriteLine("game: " + e.Data); };
            process.BeginErrorReadLine();
            var console = new GameConsole(process);
            try
            {
                var car = Drive(console, output);
                console.Close();
                if (!process.WaitForExit(30_000)) { process.Kill(entireProcessTree: true); error.WriteLine("the game did not end when its input did"); return 1; }
                if (process.ExitCode != 0) { error.WriteLine($"the game exited with {process.ExitCode}"); return 1; }
                if (car is not { } last || !InBucuresti(last.Position) || last.Speed > 1f)
                {
                    error.WriteLine($"the car did not stop in Bucuresti: {(car is { } c ? $"{c.Position.X:F0} {c.Position.Z:F0} at {c.Speed:F0} km/h" : "no car")}");
                    return 1;
                }
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stopped in Bucuresti at {last.Position.X:F1} {last.Position.Z:F1}"));
                return 0;
            }
            catch (IOException e)
            {
                error.WriteLine("the game's console went away: " + e.Message);
                if (!process.HasExited) process.Kill(entireProcessTree: true);
                return 1;
            }
        }

        /// From the garage to a stop in the city; returns the car as it last was.
        static Car? Drive(GameConsole console, TextWriter output)
        {
            console.Send("press Select1");      // DRIVE on the first car
            console.Send("wait 5.2");           // the black cover and the loading picture
            bool stopping = false;
            int stuck = 0;
            Car? car = null;
            for (int step = 0; step < MostSteps; step++)
            {
                car = console.Car();
                if (car is not { } c) { console.Send($"wait {Step.ToString(CultureInfo.InvariantCulture)}"); continue; }
                if (step % 100 == 0) output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{c.Position.X:F0} {c.Position.Z:F0} heading {c.Heading:F0} at {c.Speed:F0} km/h, {(c.OnRoad ? "on road" : "off road")}"));
                var at = new Vector2(c.Position.X, c.Position.Z);
                if (!stopping && InBucuresti(c.Position) && Vector2.Distance(at, Bucuresti) < 150f) stopping = true;
                if (stopping)
                {
                    console.Hold("W", false);
                    console.Hold("A", false);
                    console.Hold("D", false);
                    if (c.Speed < 0.5f) { console.Hold("S", false); console.Send("wait 0.5"); return console.Car(); }
                    console.Hold("S", true);
                }
                else
                {
                    if (!c.EngineOn && c.Speed < 1f && step > 30) console.Tap("I");
                    // Caught on something beside the road: back on the road, as a player would with T.
                    stuck = c.Speed < 2f ? stuck + 1 : 0;
                    if (stuck > 30) { console.Tap("T"); stuck = 0; }
                    var target = AheadOnRoad(at, 18f + c.Speed * 0.35f);
                    float bearing = MathF.Atan2(target.X - at.X, target.Y - at.Y) * 180f / MathF.PI;
                    float turn = Wrap180(bearing - c.Heading);   // positive: the road lies to the right
                    console.Hold("D", turn > 2f);
                    console.Hold("A", turn < -2f);
                    float wanted = MathF.Abs(turn) > 25f ? 30f : Cruise;
                    console.Hold("W", c.Speed < wanted);
                    console.Hold("S", c.Speed > wanted + 15f);
                }
                console.Send($"wait {Step.ToString(CultureInfo.InvariantCulture)}");
            }
            return car;
        }

        static bool InBucuresti(Vector3 p) =>
            MathF.Abs(p.X - Bucuresti.X) < CityHalfSize && MathF.Abs(p.Z - Bucuresti.Y) < CityHalfSize;

        /// The point a distance ahead along the road, in the right-hand lane, from the road's point nearest to p.
        static Vector2 AheadOnRoad(Vector2 p, float distance)
        {
            int best = 0;
            float bestT = 0, bestDistance = float.MaxValue;
            for (int i = 0; i + 1 < Road.Length; i++)
            {
                var ab = Road[i + 1] - Road[i];
                float t = Math.Clamp(Vector2.Dot(p - Road[i], ab) / ab.LengthSquared(), 0f, 1f);
                float d = Vector2.Distance(p, Road[i] + ab * t);
                if (d < bestDistance) (best, bestT, bestDistance) = (i, t, d);
            }
            int segment = best;
            float along = bestT * Vector2.Distance(Road[segment], Road[segment + 1]) + distance;
            while (segment + 1 < Road.Length - 1 && along > Vector2.Distance(Road[segment], Road[segment + 1]))
            {
                along -= Vector2.Distance(Road[segment], Road[segment + 1]);
                segment++;
            }
            var a = Road[segment];
            var direction = Vector2.Normalize(Road[segment + 1] - a);
            float length = Vector2.Distance(a, Road[segment + 1]);
            var right = new Vector2(direction.Y, -direction.X);
            return a + direction * MathF.Min(along, length) + right * Lane;
        }

        static Vector2[] CutCorners(Vector2[] points, int times)
        {
            for (int n = 0; n < times; n++)
            {
                var cut = new List<Vector2> { points[0] };
                for (int i = 0; i + 1 < points.Length; i++)
                {
                    cut.Add(Vector2.Lerp(points[i], points[i + 1], 0.25f));
                    cut.Add(Vector2.Lerp(points[i], points[i + 1], 0.75f));
                }
                cut.Add(points[^1]);
                points = cut.ToArray();
            }
            return points;
        }

        static float Wrap180(float degrees)
        {
            float a = (degrees % 360f + 540f) % 360f - 180f;
            return a;
        }
    }

    /// The game's console over its standard input and output: a line sent runs at once, and what a
    /// `print` writes comes back before the next line is read.
    sealed class GameConsole(Process game)
    {
        readonly HashSet<string> held = new(StringComparer.Ordinal);

        public void Send(string line)
        {
            game.StandardInput.WriteLine(line);
            game.StandardInput.Flush();
        }

        /// Holds a key down or lets it go; sends only a change.
        public void Hold(string key, bool down)
        {
            if (down == held.Contains(key)) return;
            if (down) held.Add(key); else held.Remove(key);
            Send($"key {key} {(down ? "down" : "up")}");
        }

        /// A key pressed and let go, held for a moment of game time as a player's finger would.
        public void Tap(string key)
        {
            Hold(key, true);
            Send("wait 0.05");
            Hold(key, false);
        }

        public Car? Car()
        {
            Send("print car");
            while (game.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith("car\t", StringComparison.Ordinal)) return DriveToBucuresti.Car.Parse(line);
            throw new IOException("the game ended its output");
        }

        /// The end of input: the game finishes what it was sent and exits.
        public void Close() => game.StandardInput.Close();
    }
}
