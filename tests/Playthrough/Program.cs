// Plays a new player's whole first session on the given profile, headless, saying each profile write
// it is about to make and has made on standard output; the kill test runs it and kills it part-way.
//   dotnet Playthrough.dll PROFILE
if (args.Length != 1) { Console.Error.WriteLine("usage: Playthrough PROFILE"); return 2; }
var outcome = Playthrough.Drive.Play(args[0], Console.Error, Console.Out);
Console.Out.WriteLine($"done\t{outcome.BalanceAfterRestart}");
return 0;
