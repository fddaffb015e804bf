using Splinerush.Engine;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;

// Races every shipped level headless with a fixed seed and prints each car's finish step (0: did not finish).
// The same lines from the JIT build and from the ahead-of-time build mean the two race alike.
const float Step = 0.02f;
const int MaxSteps = (int)(90f / Step);
Log.WriteToStdErr = false;
int seed = 11;
foreach (var file in LevelCatalogue.FileNames())
{
    using var host = new HeadlessHost(Step);
    Rng.Seed(seed);
    var level = JsonLevelAsset.Load(Path.Combine(LevelCatalogue.DefaultFolder, file));
    var race = HeadlessRace.Build(host.Input, level, 7, seed);
    host.Step(5);
    race.Start();
    int steps = 0;
    while (!race.AllFinished && steps++ < MaxSteps) host.Step();
    Console.WriteLine($"{file}: {string.Join(" ", race.manager.finishSteps)} deaths {race.deaths}");
    seed++;
}
