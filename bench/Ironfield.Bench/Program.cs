using System.Reflection;
using Ironfield.Bench;

// Each benchmark is a class implementing IBenchmark; the first argument picks it by name.
var benchmarks = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name)
    .ToList();

if (args.Length == 0 || benchmarks.All(b => b.Name != args[0]))
{
    Console.Error.WriteLine($"usage: Ironfield.Bench NAME [options]; NAME is one of: {string.Join(", ", benchmarks.Select(b => b.Name))}");
    return 2;
}
return benchmarks.First(b => b.Name == args[0]).Run(args[1..]);
