namespace Ironfield.Bench;

/// <summary>One measurement; prints "name: value" lines and returns an exit code.</summary>
public interface IBenchmark
{
    string Name { get; }
    int Run(string[] args);
}
