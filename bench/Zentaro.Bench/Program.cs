/*
 * Runs the benchmarks in a fixed order and writes to the console, where the first argument picks
 * one by name and leaving it out, or giving "all", runs the general set.
 */
using Zentaro.Bench;

var output = Console.Out;
output.WriteLine($"Zentaro benchmarks on {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
string only = args.Length > 0 ? args[0] : "all";
if (only is "all" or "board") BoardBenchmarks.RunBoardCheck(output);
if (only is "all" or "frames") BoardBenchmarks.RunFrames(output);
if (only is "all" or "online") BoardBenchmarks.RunOnlineIdleFrame(output);
if (only is "all" or "game") BoardBenchmarks.RunFullGame(output);
if (only is "all" or "server") ServerBenchmarks.RunStartAndAdd(output);
// Runs only when named, as do "share", "phases" and "profile"; "all" passes them by.
if (only is "seeded") PhysicsBenchmark.RunSeededGame(output);
if (only is "share") BoardBenchmarks.RunPhysicsShare(output);
if (only is "all" or "scaling") ScalingBenchmarks.Run(output);
if (only is "phases") ScalingBenchmarks.RunPhases(output);
if (only is "profile") ScalingBenchmarks.RunForProfiler();
// An optional second argument gives the program to time; null selects the dll beside this one.
if (only is "all" or "process") ProcessBenchmarks.Run(output, args.Length > 1 ? args[1] : null);
if (only is "all" or "physics") PhysicsBenchmark.Run(output);
if (only is "all" or "replay") ReplayBenchmarks.Run(output);
if (only is "all" or "palette") PaletteFigures.Run(output);
