using Hollowtide.Engine.Raylib;

namespace Hollowtide.Desktop.Tests;

/// <summary>Run directly (<c>dotnet Hollowtide.Desktop.Tests.dll demo ...</c>), this assembly opens the demonstration scene.</summary>
public static class Program
{
    public static int Main(string[] args) =>
        args.Length > 0 && args[0] == "demo" ? DemoLauncher.Run(args[1..]) : 2;
}
