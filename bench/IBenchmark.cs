namespace Brask.Bench;

/// <summary>One benchmark of the bench program, found by reflection and run by name.</summary>
public interface IBenchmark
{
    /// <summary>The name given on the command line.</summary>
    string Name { get; }

    /// <summary>Warms up, repeats and prints its figures (median, and a peer's figure where it has one).</summary>
    void Run();
}
