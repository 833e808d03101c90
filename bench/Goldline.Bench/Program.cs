using Goldline.Bench;

if (args.Length == 0 || args[0] is "list" or "--help" or "-h")
{
    Console.WriteLine("Usage: dotnet run -c Release --project bench/Goldline.Bench -- <benchmark> [options]");
    Console.WriteLine();
    foreach (var b in BenchmarkCatalog.All) Console.WriteLine($"  {b.Name,-12} {b.Description}");
    return args.Length == 0 ? 1 : 0;
}

var bench = BenchmarkCatalog.Find(args[0]);
if (bench is null)
{
    Console.Error.WriteLine($"No benchmark is called '{args[0]}'. Run without arguments for the list.");
    return 2;
}

BenchOptions options;
try
{
    options = new BenchOptions(args.Skip(1));
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

#if DEBUG
Console.WriteLine("Note: this is a Debug build; measure with -c Release.");
#endif
return bench.Run(options);
