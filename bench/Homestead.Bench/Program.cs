/*
 * Runs the benchmarks chosen by the first command-line argument, one after another in a single
 * process, each writing its results to the console. Without an argument it runs the group named
 * "all". Later arguments are passed on only to the window, floor, detail and figures runs.
 */
using Homestead.Bench;

// Usage: dotnet run -c Release --project bench/Homestead.Bench -- [frame|physics|ragdoll|prefs|gameplay|house|furnishing|navigation|navhouse|animation|effects|zombies|puzzle|ads|shop|weapons|impacts|audio|render|figures [--shots DIR]|window [low|medium|high]|detail [DIR]|all]
// "render", "figures", "window" and "detail" open a window (run them under xvfb-run) and are left out of "all".
string which = args.Length > 0 ? args[0] : "all";
var output = Console.Out;
// Names are compared exactly, case included, and an unknown one matches nothing, so the program
// ends without output.
bool all = which == "all";
if (all || which == "frame") FrameBench.Run(output);
if (all || which == "physics") PhysicsBench.Run(output);
if (all || which == "ragdoll") RagdollBench.Run(output);
if (all || which == "animation") AnimationBench.Run(output);
if (all || which == "prefs") PreferenceBench.Run(output);
if (all || which == "gameplay") GameplayBench.Run(output);
if (all || which == "house") HouseBench.Run(output);
if (all || which == "furnishing") FurnishingBench.Run(output);
if (all || which == "navigation") NavigationBench.Run(output);
if (all || which == "navhouse") HouseNavigationBench.Run(output);
if (all || which == "effects") EffectsBench.Run(output);
if (all || which == "zombies") ZombieEngineBench.Run(output);
if (all || which == "weapons") WeaponsBench.Run(output);
if (all || which == "shop") ShopBench.Run(output);
if (all || which == "ads") AdsBench.Run(output);
if (all || which == "puzzle") PuzzleBench.Run(output);
if (all || which == "impacts") ImpactBench.Run(output);
if (all || which == "audio") AudioBench.Run(output);
// From here on a run must be asked for by name.
if (which == "render") RenderBench.Run(output);
// The slice cannot fail, because matching a name here means args[0] exists; with nothing after it
// the slice is empty.
if (which == "window") WindowBench.Run(output, args[1..]);
if (which == "floor") WindowBench.Run(output, args[1..], floorOnly: true);
if (which == "detail") DetailShots.Run(output, args[1..]);
if (which == "figures") FiguresRenderBench.Run(output, args[1..]);
