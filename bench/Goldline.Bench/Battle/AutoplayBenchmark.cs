using System.Diagnostics;
using Goldline.Engine;
using Goldline.Game;
using Goldline.Game.Autoplay;
using Goldline.Game.Battle;
using Goldline.Game.Core;

namespace Goldline.Bench.Battle;

/// <summary>
/// Whole battles as the app plays them with <c>--headless --autoplay</c>: the menus, the desktop host over the
/// game, the bot on the red side, frames back to back on a manual clock. Reports the battle's game seconds per
/// wall second (from the first battle frame to the end panel) and the bytes allocated per frame during the battle:
/// on average, and how many frames allocated anything at all (with what such a frame allocated).
/// Options: <c>--difficulty 1,2,3</c>, <c>--seeds 1,2,3</c>, <c>--dt-ms 16</c> (milliseconds of game time per frame;
/// 16 stands for 1/60 s).
/// </summary>
public sealed class AutoplayBenchmark : IBenchmark
{
    public string Name => "autoplay";

    public string Description => "headless autoplay battles from the menu to the end panel: game seconds per wall second, bytes per frame";

    public int Run(BenchOptions options)
    {
        var difficulties = options.Ints("difficulty", 1, 2, 3);
        var seeds = options.Ints("seeds", 1, 2, 3);
        int dtMs = options.Int("dt-ms", 16);
        float dt = dtMs == 16 ? 1f / 60f : dtMs / 1000f;
        Goldline.Engine.Debug.ConsoleEnabled = false;
        Console.WriteLine($"Autoplay battles, frames of {dt * 1000f:0.0} ms of game time, back to back.");
        Console.WriteLine();
        Play(1, 99, dt, quiet: true);
        Console.WriteLine("B/frame: bytes allocated per battle frame, on average; 'allocating' counts the frames that allocated at all");
        Console.WriteLine("(a purchase, a dialog, a death, an arrow taken from the pool for the first time), with the median and the");
        Console.WriteLine("99th percentile of what such a frame allocated. A steady battle frame allocates nothing.");
        Console.WriteLine();
        Console.WriteLine($"{"diff",4}  {"seed",4}  {"winner",-6}  {"battle s",8}  {"wall s",7}  {"game/wall",9}  {"frames",7}  {"B/frame",8}  {"allocating",10}  {"median B",8}  {"p99 B",8}");
        double totalGame = 0, totalWall = 0;
        foreach (int d in difficulties)
            foreach (int s in seeds)
            {
                var r = Play(d, s, dt, quiet: false);
                totalGame += r.Game;
                totalWall += r.Wall;
            }
        Console.WriteLine();
        Console.WriteLine($"All battles: {totalGame:0} s of game time in {totalWall:0.00} s: {totalGame / Math.Max(totalWall, 1e-9):0}x real time.");
        return 0;
    }

    /// <summary>What one battle gave: game seconds of battle, wall seconds of battle, wall seconds of the whole loop
    /// (menus included, from the first frame), and the winner (null: nobody).</summary>
    internal readonly record struct Outcome(double Game, double Wall, double Loop, string? Winner);

    internal static Outcome Play(int difficulty, int seed, float dt, bool quiet)
    {
        using var platform = new HeadlessPlatform(dt);
        using var bench = new BenchWorld(seed);
        var world = bench.World;
        SingletonRegistry.ResetAll(); // the game's singletons and pools as a new process has them
        GameContent.Register(world);
        world.SceneManager.LoadScene(0);
        var runner = Goldline.Host.Desktop.DesktopHost.CreateRunner(platform, world);
        var bot = AutoplayBot.Attach(world, platform.Input, difficulty);
        bot.QuitAtEnd = false;
        var overlay = runner.Overlay;

        long loopStart = Stopwatch.GetTimestamp();
        long frames = 0, battleFrames = 0;
        long wallStart = 0, allocStart = 0;
        var allocating = new List<long>(1 << 16);
        while (bot.Outcome is null && frames < 5_000_000)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            platform.BeginFrame();
            overlay?.Step(dt);
            world.SetPaused(runner.IsCovered?.Invoke() ?? false);
            world.Step(dt);
            platform.EndFrame();
            frames++;
            if (wallStart != 0)
            {
                battleFrames++;
                long spent = GC.GetAllocatedBytesForCurrentThread() - before;
                if (spent > 0) allocating.Add(spent);
            }
            else if (bot.InBattle)
            {
                wallStart = Stopwatch.GetTimestamp();
                allocStart = GC.GetAllocatedBytesForCurrentThread();
                battleFrames++;
            }
        }
        double wall = Stopwatch.GetElapsedTime(wallStart).TotalSeconds;
        double loop = Stopwatch.GetElapsedTime(loopStart).TotalSeconds;
        double bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - allocStart) / Math.Max(1, battleFrames);
        allocating.Sort();
        long Percentile(double p) => allocating.Count == 0 ? 0 : allocating[Math.Min(allocating.Count - 1, (int)(p * allocating.Count))];
        string share = $"{100.0 * allocating.Count / Math.Max(1, battleFrames):0.0}%";
        world.Quit();
        overlay?.Quit();
        if (!quiet)
            Console.WriteLine($"{difficulty,4}  {seed,4}  {bot.Winner ?? "none",-6}  {bot.BattleSeconds,8:0.0}  {wall,7:0.00}  {bot.BattleSeconds / Math.Max(wall, 1e-9),9:0}  {battleFrames,7}  {bytes,8:0}  {share,10}  {Percentile(0.5),8}  {Percentile(0.99),8}");
        overlay?.Dispose();
        return new Outcome(bot.BattleSeconds, wall, loop, bot.Winner);
    }
}
