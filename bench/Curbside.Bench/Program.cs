using System.Reflection;

namespace Curbside.Bench;

/// <summary>A benchmark: runs, prints its figures and whether they meet their targets.</summary>
public interface IBench
{
    string Name { get; }
    void Run();
}

static class Program
{
    // Usage: Curbside.Bench [name-filter...]   (no filter runs all)
    static int Main(string[] args)
    {
        Curbside.Engine.Log.ToConsole = false;
        var benches = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBench)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name)
            .ToList();
        foreach (var b in benches)
        {
            if (args.Length > 0 && !args.Any(a => b.Name.Contains(a, StringComparison.OrdinalIgnoreCase))) continue;
            Console.WriteLine($"== {b.Name}");
            b.Run();
        }
        return 0;
    }
}
