using System.Diagnostics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Art;
using Hollowtide.Engine.Content;

namespace Hollowtide.ArtBench;

/// <summary>
/// Times loading and painting the art set, and writes previews to look at:
/// <c>dotnet run -c Release --project bench/Hollowtide.ArtBench -- [content] [--preview atlas.png] [--rigs folder]
/// [--clips RIG PREFIX folder [--frames N]]</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var content = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "content";
        var preview = Option(args, "--preview");
        var rigs = Option(args, "--rigs");

        var clock = Stopwatch.StartNew();
        var errors = new ContentErrors();
        var library = ArtLibrary.Load(content, errors);
        var parse = clock.Elapsed;
        foreach (var error in errors.All)
        {
            Console.Error.WriteLine(error);
        }

        // A second parse shows the cost of a --validate pass once the code is warm.
        clock.Restart();
        _ = ArtLibrary.Load(content, new ContentErrors());
        var warm = clock.Elapsed;
        Console.WriteLine($"parse: {parse.TotalMilliseconds:F1} ms cold, {warm.TotalMilliseconds:F1} ms warm, for {library.Pictures.Count} pictures, {library.Rigs.Count} rigs, {errors.Count} errors");

        // The first paint pays for loading the native library; later ones show the steady cost.
        var painter = new ArtPainter(library);
        for (var run = 0; run < 5; run++)
        {
            clock.Restart();
            var atlas = painter.Paint();
            var pixels = atlas.Pages.Sum(p => (long)p.Width * p.Height);
            Console.WriteLine($"paint {run}: {clock.Elapsed.TotalMilliseconds:F1} ms, {atlas.Pages.Count} pages, {pixels / 1e6:F2} Mpx ({string.Join(", ", atlas.Pages.Select(p => $"{p.Width}x{p.Height}"))})");
        }

        if (preview is not null)
        {
            painter.SavePreview(preview);
            Console.WriteLine($"wrote {preview}");
        }

        // --sheet PREFIXES FILE: the pictures whose names start with one of the comma-separated prefixes, enlarged.
        var sheet = Array.IndexOf(args, "--sheet");
        if (sheet >= 0 && sheet + 2 < args.Length)
        {
            var prefix = args[sheet + 1];
            painter.SaveSheet(args[sheet + 2], library.PictureList.Where(p => prefix.Split(',').Any(x => p.Name.StartsWith(x, StringComparison.Ordinal))).Select(p => p.Name), RigScale(args) / 100);
            Console.WriteLine($"wrote {args[sheet + 2]}");
        }

        if (rigs is not null)
        {
            foreach (var name in library.Rigs.Keys)
            {
                var path = Path.Combine(rigs, name + ".png");
                painter.SaveRigPreview(path, name, RigScale(args));
                Console.WriteLine($"wrote {path}");
            }
        }

        // --clips RIG PREFIX FOLDER: the rig posed by every animation clip whose key starts with PREFIX.
        var clips = Array.IndexOf(args, "--clips");
        var misses = 0;
        if (clips >= 0 && clips + 3 < args.Length)
        {
            var animationErrors = new ContentErrors();
            var animations = AnimationLibrary.Load(Path.Combine(content, "animations"), animationErrors);
            foreach (var error in animationErrors.All)
            {
                Console.Error.WriteLine(error);
            }

            var frames = Option(args, "--frames") is { } f && int.TryParse(f, out var n) ? n : 6;
            misses = animationErrors.Count + ClipPreview.Save(painter, library, animations, args[clips + 1], args[clips + 2], args[clips + 3], frames, RigScale(args));
        }

        return errors.Count == 0 && misses == 0 ? 0 : 1;
    }

    private static float RigScale(string[] args) =>
        Option(args, "--rig-scale") is { } text && float.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var scale) ? scale : 160;

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
