namespace Velmora.Bench.Service;

internal static class FaultBench
{
    public static Task<int> Run(string[] args) => Task.FromResult(2);
}
