/*
 * Passes the arguments to Generator.Run and returns its exit code.
 */
namespace Holdout.AssetGen;

public static class Program
{
    public static int Main(string[] args) => Generator.Run(args);
}
