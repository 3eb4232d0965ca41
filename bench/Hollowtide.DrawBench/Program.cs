/*
 * Renders one crowd through two drawing paths in turn and compares their time and allocations.
 * Main opens the window, loads the content, builds the crowd as engine objects and hands the same
 * layout and rigs to BareCrowd, which poses and draws them directly. The main loop then runs one
 * engine frame and one bare frame per turn, and each side has a Sampler that must see BeginFrame,
 * EndOfPicture and EndFrame in that order. Report prints both samplers once the loop ends. With
 * the profiling option, Main measures parts of the engine frame instead and returns before that
 * loop. Heap supplies native allocation counts where the counter is loaded, and zeros otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Art;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Raylib;
using Hollowtide.Engine.Rendering;
using Raylib_cs;

namespace Hollowtide.DrawBench;

/// <summary>
/// Draws the same crowd of animated cut-out characters in one window, in alternate frames: through the game's
/// own renderer (animation, render queue, quad batch), and by a bare Raylib-cs loop that poses the rigs
/// itself and calls DrawTexturePro for every part. Reports both frame times, their ratio, and the
/// managed and native bytes allocated per frame. Run with <c>bench/Hollowtide.DrawBench/run.sh</c>
/// (under xvfb-run without a display; it counts the C heap's allocations when a C compiler is at hand).
/// Frames of the two alternate, so both see the same load on the machine. Options: <c>--characters N</c> (200),
/// <c>--frames N</c> (600 each), <c>--warmup N</c> (120), <c>--shots DIR</c> (writes ours.png and bare.png),
/// <c>--profile-update</c> (times the game's frame alone, without drawing).
/// </summary>
public static unsafe class Program
{
    /// <summary>
    /// The camera and the bare projection both use these two values, so both show the same world
    /// range: from 2.4 - 3.6 = -1.2 up to 6.0.
    /// </summary>
    private const float ViewHalfHeight = 3.6f;
    private const float ViewCentreY = 2.4f;
    private const int Columns = 20;
    /// <summary>
    /// Applied to the engine objects' local scale and to the bare root matrices alike; the two
    /// crowds match in size only while both use it.
    /// </summary>
    private const float CharacterScale = 0.4f;

    /// <summary>
    /// Returns 1 when the window cannot be opened and 0 otherwise; content errors are logged but do
    /// not stop the run.
    /// </summary>
    public static int Main(string[] args)
    {
        var characters = Option(args, "--characters", 200);
        var frames = Option(args, "--frames", 600);
        var warmup = Option(args, "--warmup", 120);
        // The folder stays null, meaning no pictures, when the option is absent or is the last
        // argument with no value after it.
        var shots = Array.IndexOf(args, "--shots") is var s and >= 0 && s + 1 < args.Length ? args[s + 1] : null;

        var log = new Log();
        log.AddSink(new ConsoleLogSink(LogLevel.Warning));
        var runtime = new Runtime(seed: 1, log: log);
        // A fixed frame time advances the animation by 1/60 s per frame however fast the machine
        // is, in line with the bare side, which poses at frame / 60.
        using var host = new DesktopHost(runtime, new DesktopHostOptions { Sound = false, FixedFrameTime = 1f / 60f, Title = "Hollowtide draw bench" });
        if (!host.Open())
        {
            return 1;
        }

        var errors = new ContentErrors();
        var content = ContentPaths.Find() ?? "content";
        runtime.Resources.Add(ProjectSettings.ResourceName, ProjectSettings.Load(content, errors));
        var art = ArtLibrary.Load(content, errors);
        host.LoadArt(art);
        AnimationLibrary.LoadInto(runtime, Path.Combine(content, "animations"), errors);
        foreach (var error in errors.All)
        {
            log.Error(error.ToString());
        }

        // Index 0 is the soldier and 1 the zombie. Prototypes, controllers and BareCrowd all pick
        // by character index modulo 2, so these arrays must keep the same order.
        var rigs = new[] { art.Rig("soldier")!, art.Rig("zombie")! };
        var layout = Layout(characters);

        // Ours: the game's objects, animator and renderer.
        var camera = runtime.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.Transform.Position = new Vector3(0f, ViewCentreY, -10f);
        camera.AddComponent<Camera>().orthographicSize = ViewHalfHeight;
        var prototypes = new[]
        {
            RigObjects.Build(rigs[0], runtime.Resources.Load<Sprite>, "Characters"),
            RigObjects.Build(rigs[1], runtime.Resources.Load<Sprite>, "Characters"),
        };
        var controllers = new[] { runtime.Resources.Load<AnimatorController>("soldier"), runtime.Resources.Load<AnimatorController>("zombie") };
        for (var i = 0; i < characters; i++)
        {
            var (position, mirrored, speed) = layout[i];
            // Facing left is a half turn about Y here; the bare side gets the same look from a
            // negative X scale.
            var obj = runtime.Instantiate(prototypes[i % 2], new Vector3(position, 0f), mirrored ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity);
            obj.Transform.LocalScale = new Vector3(CharacterScale, CharacterScale, 1f);
            var renderers = obj.GetComponentsInChildren<SpriteRenderer>();
            // Adding the same offset to all parts of a character keeps their order among
            // themselves. Character 3 gets 300, so characters stay apart as long as a rig's own
            // orders span less than 100.
            foreach (var renderer in renderers)
            {
                // Each character's parts together, as the game's depth sorting keeps them.
                renderer.sortingOrder += i * 100;
            }

            var animator = obj.AddComponent<Animator>();
            animator.controller = controllers[i % 2];
            animator.speed = speed;
            animator.SetFloat("speed", 1f);
        }

        // The capacity equals the number of measured frames. EndFrame stores nothing during
        // warm-up, so the arrays are filled exactly and not overrun.
        var ours = new Sampler(frames);
        var sampler = new Sampler(frames);
        var bare = new BareCrowd(rigs, layout, runtime.Resources, host.Textures!);
        if (args.Contains("--profile-update"))
        {
            // Steps 300 frames first, so start-up work does not weigh on the figures that follow.
            for (var i = 0; i < 300; i++)
            {
                host.Step();
            }

            // Returns milliseconds per call: the best of 10 rounds, each the mean of 50 calls.
            // Taking the best drops rounds slowed by other load on the machine. The action runs
            // 500 times in all, so its side effects accumulate.
            double Time(Action a)
            {
                var best = double.MaxValue;
                for (var r = 0; r < 10; r++)
                {
                    var sw = Stopwatch.StartNew();
                    for (var i = 0; i < 50; i++)
                    {
                        a();
                    }

                    best = Math.Min(best, sw.Elapsed.TotalMilliseconds / 50);
                }

                return best;
            }

            // Both counters cover 100 frames, hence the division by 100 below. The native one is
            // read again before anything is printed, which keeps the console's own allocations out
            // of it.
            var before = Heap.Read();
            var managed = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                runtime.Frame(1f / 60f);
            }

            var heap = Heap.Read() - before;
            Console.WriteLine(Heap.Counting
                ? $"game frame alone, per frame: managed {(GC.GetAllocatedBytesForCurrentThread() - managed) / 100.0:0.#} B, native {heap.ThreadCalls / 100.0:0.##} allocations ({heap.ThreadBytes / 100.0:0.#} B)"
                : "game frame alone: native heap not counted (run through run.sh)");
            // Our quads into Raylib's batch, then the batch to the GL driver, counted apart.
            var batch = new Hollowtide.Engine.Raylib.Rendering.RaylibQuadBatch(host.Textures!);
            Heap.Counts submitted = default, flushed = default;
            for (var i = 0; i < 100; i++)
            {
                runtime.Frame(1f / 60f);
                Raylib_cs.Raylib.BeginDrawing();
                // Three readings split the frame: b - a is the engine filling the batch, c - b is
                // the batch going to the GL driver. BeginDrawing and EndDrawing fall outside both.
                var a = Heap.Read();
                batch.Begin();
                runtime.Rendering().SubmitGroupedByPage(batch);
                batch.End();
                var b = Heap.Read();
                // Forces the batch out now; otherwise Raylib would flush it inside EndDrawing,
                // after the last reading.
                Rlgl.DrawRenderBatchActive();
                var c = Heap.Read();
                Raylib_cs.Raylib.EndDrawing();
                submitted += b - a;
                flushed += c - b;
            }

            if (Heap.Counting)
            {
                Console.WriteLine($"per frame: our quads into the batch {submitted.ThreadCalls / 100.0:0.##} native allocations ({submitted.ThreadBytes / 100.0:0.#} B); the batch drawn by the GL driver {flushed.ThreadCalls / 100.0:0.##} ({flushed.ThreadBytes / 100.0:0.#} B)");
            }

            var raw = new Hollowtide.Engine.Input.RawInput();
            var poll = new Hollowtide.Engine.Raylib.Input.RaylibInput(() => host.View);
            Console.WriteLine($"frame only: {Time(() => runtime.Frame(1f / 60f)):0.000} ms; input poll: {Time(() => poll.Poll(raw)):0.000} ms; collect: {Time(() => runtime.Rendering().Collect()):0.000} ms");
            // Removes the backend for the last measurement only. Nothing puts it back, so anything
            // that needs input must be measured before this.
            Hollowtide.Engine.Input.InputRuntimeExtensions.Input(runtime).Backend = null;
            Console.WriteLine($"frame without input backend: {Time(() => runtime.Frame(1f / 60f)):0.000} ms");
            return 0;
        }

        // One frame of ours, then one of the bare loop, over and over: both see the same load on the machine.
        host.Presenting += ours.EndOfPicture;
        // Warm-up and measured frames share one loop: with the defaults, frames 0 to 119 only warm
        // up and 120 to 719 are recorded.
        for (var f = 0; f < warmup + frames; f++)
        {
            var measure = f >= warmup;
            var last = f == warmup + frames - 1;
            if (shots is not null && last)
            {
                // The capture has to be requested before the step that draws the frame.
                host.CaptureNextFrame(Path.Combine(shots, "ours.png"));
            }

            ours.BeginFrame();
            host.Step();
            // The host has already timed the phases of the step just run, so they are read from
            // LastFrame straight after it.
            ours.EndFrame(measure, host.LastFrame.Update, host.LastFrame.Draw, host.LastFrame.Present);
            BareFrame(bare, sampler, f, measure, shots is not null && last ? Path.Combine(shots, "bare.png") : null);
        }

        host.Presenting -= ours.EndOfPicture;
        // The bare counters restart on every Draw, so the quads and switches reported for that
        // side are those of the last frame.
        Report(characters, frames, warmup, ours, sampler, (host.QuadsDrawn, runtime.Rendering().PageGroups), (bare.Quads, bare.TextureSwitches));
        return 0;
    }

    /// <summary>Bare: the same characters posed by hand and drawn with DrawTexturePro, nothing of the engine's drawing.</summary>
    private static void BareFrame(BareCrowd bare, Sampler sampler, int frame, bool measure, string? shot)
    {
        sampler.BeginFrame();
        var start = Stopwatch.GetTimestamp();
        // The pose is computed from the frame number and not from a clock, so a slow frame does
        // not change what is drawn.
        bare.Pose(frame / 60f);
        var posed = Stopwatch.GetTimestamp();
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(49, 77, 121, 255));
        // This mode adds the source colour unscaled, so it expects texture colours already
        // multiplied by their alpha.
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        bare.Draw();
        Raylib_cs.Raylib.EndBlendMode();
        // Sends the batched quads to the driver before the time stamp, so their cost counts as
        // drawing and not as presenting. A screenshot also needs it, since it reads what has
        // already been drawn.
        Rlgl.DrawRenderBatchActive();
        if (shot is not null)
        {
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            Raylib_cs.Raylib.ExportImage(image, shot);
            Raylib_cs.Raylib.UnloadImage(image);
        }

        var drawn = Stopwatch.GetTimestamp();
        // Called before EndDrawing, so the picture's allocation count leaves out the buffer swap.
        sampler.EndOfPicture();
        Raylib_cs.Raylib.EndDrawing();
        var presented = Stopwatch.GetTimestamp();
        sampler.EndFrame(measure,
            Stopwatch.GetElapsedTime(start, posed).TotalMilliseconds,
            Stopwatch.GetElapsedTime(posed, drawn).TotalMilliseconds,
            Stopwatch.GetElapsedTime(drawn, presented).TotalMilliseconds);
    }

    private static void Report(int characters, int frames, int warmup, Sampler ours, Sampler sampler, (int Quads, int Switches) our, (int Quads, int Switches) bare)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"draw: {characters} animated characters ({our.Quads} quads ours, {bare.Quads} bare), {Raylib_cs.Raylib.GetRenderWidth()}x{Raylib_cs.Raylib.GetRenderHeight()}, {frames} frames each, interleaved, after {warmup} warm-up"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"texture switches per frame: ours {our.Switches} (quads of one page drawn together where nothing between covers them), bare {bare.Switches} (every part in depth order)"));
        ours.Print("ours (game frame, queue, quad batch)", "update");
        sampler.Print("bare Raylib-cs (DrawTexturePro)", "pose");
        // A ratio below 1 means our frame took less time than the bare one.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratio ours/bare: whole frame {ours.MedianTotal / sampler.MedianTotal:0.00} (median), {ours.MeanTotal / sampler.MeanTotal:0.00} (mean); CPU part {ours.MedianCpu / sampler.MedianCpu:0.00} (median)"));
        if (!Heap.Counting)
        {
            Console.WriteLine("native heap: not counted (run through run.sh, which preloads the allocation counter)");
        }
    }

    /// <summary>Where each character stands, whether it faces left, and its walking speed.</summary>
    private static (Vector2 Position, bool Mirrored, float Speed)[] Layout(int count)
    {
        // The fixed seed gives the same speeds on every run, so results of separate runs are
        // comparable.
        var random = new RandomSource(7);
        // Rounds up, so a partly filled last row still counts: 200 characters make 10 rows, 201
        // make 11.
        var rows = (count + Columns - 1) / Columns;
        // The visible width at 16:9 is 7.2 * 16 / 9 = 12.8 units, which makes a column 12.8 / 20 =
        // 0.64 wide.
        var width = 2f * ViewHalfHeight * 16f / 9f;
        // With 10 rows or fewer the row height stays at 7.2 / 10 = 0.72; beyond that the rows move
        // closer together so that all still fit the view.
        var cell = new Vector2(width / Columns, 2f * ViewHalfHeight / Math.Max(rows, 10));
        var result = new (Vector2, bool, float)[count];
        for (var i = 0; i < count; i++)
        {
            var col = i % Columns;
            var row = i / Columns;
            var x = (-width / 2f) + ((col + 0.5f) * cell.X);
            // Rows are stacked upward from the bottom edge: row 0 stands at 2.4 - 3.6 + 0.05 =
            // -1.15.
            var y = ViewCentreY - ViewHalfHeight + (row * cell.Y) + 0.05f;
            // Left and right facing alternate like a chessboard, and speeds vary from 0.8 to 1.2
            // so the characters do not walk in step.
            result[i] = (new Vector2(x, y), (col + row) % 2 == 1, random.Range(0.8f, 1.2f));
        }

        return result;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        // Only plain digits are accepted. A sign, a missing value or a number too large for an int
        // gives the fallback without any message.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : fallback;
    }

    /// <summary>The bare side: a pose per character each frame, world matrices by hand, one DrawTexturePro per part.</summary>
    private sealed class BareCrowd
    {
        private readonly RigSkeleton[] _rigs;
        private readonly (Vector2 Position, bool Mirrored, float Speed)[] _layout;
        /// <summary>
        /// One pose per rig, not per character: Pose overwrites it for every character and keeps
        /// only the resulting matrices, in _world.
        /// </summary>
        private readonly RigPose[] _poses;
        private readonly Matrix3x2[][] _world;
        private readonly Part[][] _parts;
        private readonly float[][] _swing;
        private readonly float[][] _rest;
        private readonly Texture2D[] _textures;

        public BareCrowd(RigSkeleton[] rigs, (Vector2, bool, float)[] layout, Resources resources, Hollowtide.Engine.Raylib.Rendering.AtlasTextures textures)
        {
            _rigs = rigs;
            _layout = layout;
            _poses = [.. rigs.Select(r => r.CreatePose())];
            // Copied in index order, so a sprite's page number can index this array directly.
            _textures = [.. Enumerable.Range(0, textures.Count).Select(i => textures[i])];
            _parts = [.. rigs.Select(r => r.Parts.Select(p => Part.Of(p.Picture is null ? null : resources.Load<Sprite>(p.Picture.Name))).ToArray())];
            // Rest angles are stored apart because Pose overwrites the pose's angles each time and
            // must start from the unswung values.
            _rest = [.. rigs.Select(r => Enumerable.Range(0, r.PartCount).Select(i => r.CreatePose().Angle[i]).ToArray())];
            _swing = [.. rigs.Select(r => r.Parts.Select(p => Swing(p.Name)).ToArray())];
            // One matrix per part for each character, allocated once and refilled every frame, so
            // posing needs no new arrays.
            _world = [.. layout.Select((_, i) => new Matrix3x2[rigs[i % 2].PartCount])];
        }

        public int Quads { get; private set; }

        /// <summary>Changes of atlas page from one DrawTexturePro to the next: each one starts a new draw in Raylib's batch.</summary>
        public int TextureSwitches { get; private set; }

        /// <summary>Every character's part matrices for this moment of the walk.</summary>
        public void Pose(float seconds)
        {
            for (var c = 0; c < _layout.Length; c++)
            {
                var rig = _rigs[c % 2];
                var pose = _poses[c % 2];
                var rest = _rest[c % 2];
                var swing = _swing[c % 2];
                var (position, mirrored, speed) = _layout[c];
                // One swing cycle lasts 0.8 s at speed 1: after 0.2 s the sine is at its peak of
                // 1, and a back thigh stands 0.45 radians from rest while the front thigh is at
                // -0.45.
                var sin = MathF.Sin(seconds * speed * MathF.Tau / 0.8f);
                for (var p = 0; p < rig.PartCount; p++)
                {
                    pose.Angle[p] = rest[p] + (swing[p] * sin);
                }

                // With System.Numerics' row vectors the left matrix applies first, so the
                // character is scaled or mirrored about its own origin and only then moved into
                // place.
                var root = Matrix3x2.CreateScale(mirrored ? -CharacterScale : CharacterScale, CharacterScale) * Matrix3x2.CreateTranslation(position);
                rig.ComputeWorld(pose, root, _world[c]);
            }
        }

        /// <summary>One DrawTexturePro per part, character by character, back to front.</summary>
        public void Draw()
        {
            Quads = 0;
            TextureSwitches = 0;
            // No part has page -2, so the first part drawn counts as a switch as well.
            var page = -2;
            // Pixels per world unit, from the height alone: 720 pixels over 7.2 units give 100.
            // The width then decides how much of the world is visible sideways, centred on x = 0.
            var k = Raylib_cs.Raylib.GetRenderHeight() / (2f * ViewHalfHeight);
            var left = -Raylib_cs.Raylib.GetRenderWidth() / (2f * k);
            var top = ViewCentreY + ViewHalfHeight;
            for (var c = 0; c < _layout.Length; c++)
            {
                var rig = _rigs[c % 2];
                var parts = _parts[c % 2];
                var world = _world[c];
                foreach (var p in rig.DrawOrder)
                {
                    var part = parts[p];
                    // Parts without a picture have matrices, since child parts may hang from them,
                    // but nothing to draw, and -1 would not be a valid texture index.
                    if (part.Page < 0)
                    {
                        continue;
                    }

                    var m = world[p];
                    // A negative determinant means the matrix mirrors. DrawTexturePro cannot take
                    // a matrix, so the matrix is broken down into mirror, scale and angle.
                    var det = (m.M11 * m.M22) - (m.M12 * m.M21);
                    var flip = det < 0f;
                    var sx = MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12));
                    var sy = MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
                    // In a mirrored matrix the X axis points backwards. Negating it first leaves
                    // the mirroring to the source rectangle: an unturned part with M11 = -0.4 and
                    // M12 = 0 gives an angle of 0 instead of half a turn.
                    var angle = flip ? MathF.Atan2(-m.M12, -m.M11) : MathF.Atan2(m.M12, m.M11);
                    var w = part.Size.X * sx * k;
                    var h = part.Size.Y * sy * k;
                    // World Y points up and screen Y down, so the vertical position is measured
                    // downward from the top of the view.
                    var dest = new Rectangle((m.M31 - left) * k, (top - m.M32) * k, w, h);
                    // Mirroring moves the pivot to the other side of the picture: 0.25 from the
                    // left becomes 0.75. Without this a mirrored part would turn about the wrong
                    // point.
                    var origin = new Vector2((flip ? 1f - part.Pivot.X : part.Pivot.X) * w, part.Pivot.Y * h);
                    var source = part.Source;
                    if (flip)
                    {
                        // Raylib draws the texture flipped horizontally when the source width is
                        // negative.
                        source.Width = -source.Width;
                    }

                    // The angle is counterclockwise in radians with Y up, while DrawTexturePro
                    // wants clockwise degrees with Y down, hence the minus sign and the
                    // conversion.
                    Raylib_cs.Raylib.DrawTexturePro(_textures[part.Page], source, dest, origin, -angle * (180f / MathF.PI), Raylib_cs.Color.White);
                    Quads++;
                    if (part.Page != page)
                    {
                        TextureSwitches++;
                        page = part.Page;
                    }
                }
            }
        }

        /// <summary>How far each part swings in the bare walk, in radians.</summary>
        private static float Swing(string part) => part switch
        {
            "backThigh" => 0.45f,
            "frontThigh" => -0.45f,
            "backShin" or "frontShin" => 0.25f,
            "backUpperArm" => 0.15f,
            "frontUpperArm" => -0.1f,
            _ => 0f,
        };

        private readonly record struct Part(int Page, Rectangle Source, Vector2 Size, Vector2 Pivot)
        {
            /// <summary>
            /// Page -1 marks a part with no sprite, which Draw tests for and skips.
            /// </summary>
            public static Part Of(Sprite? sprite) => sprite is null
                ? new Part(-1, default, default, default)
                : new Part(sprite.Page, new Rectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height), sprite.Size, sprite.Pivot);
        }
    }

    /// <summary>Frame times and, per frame, what was allocated: managed, and the native heap up to the finished picture and with presenting.</summary>
    private sealed class Sampler(int capacity)
    {
        /// <summary>
        /// The four arrays run in parallel, one entry per measured frame, and only the first _count
        /// entries are valid.
        /// </summary>
        private readonly double[] _update = new double[capacity];
        private readonly double[] _draw = new double[capacity];
        private readonly double[] _cpu = new double[capacity];
        private readonly double[] _total = new double[capacity];
        private int _count;
        private long _managedAtStart;
        private long _managed;
        private Heap.Counts _heapAtStart;
        /// <summary>
        /// Sums over the measured frames: this one up to the finished picture, _whole up to the end
        /// of presenting. Print divides them by the frame count.
        /// </summary>
        private Heap.Counts _picture;
        private Heap.Counts _whole;

        public double MedianTotal => Percentile(_total, 0.5);

        public double MedianCpu => Percentile(_cpu, 0.5);

        /// <summary>
        /// Averages only the recorded part of the array and gives 0 when nothing was recorded,
        /// where Average would throw on an empty sequence.
        /// </summary>
        public double MeanTotal => _count == 0 ? 0 : _total.AsSpan(0, _count).ToArray().Average();

        public void BeginFrame()
        {
            _managedAtStart = GC.GetAllocatedBytesForCurrentThread();
            _heapAtStart = Heap.Read();
            // Cleared every frame, so a frame whose picture never reports as finished cannot add
            // the previous frame's figure.
            _pictureDone = false;
        }

        private bool _pictureDone;
        private Heap.Counts _pictureHeap;

        /// <summary>The picture is complete: what the frame allocated so far is the game's and the renderer's own (and the GL driver's batch upload).</summary>
        public void EndOfPicture()
        {
            // Held back here and added to the sum only by EndFrame, because only that call knows
            // whether the frame is measured.
            _pictureHeap = Heap.Read() - _heapAtStart;
            _pictureDone = true;
        }

        public void EndFrame(bool measure, double update, double draw, double present)
        {
            if (!measure)
            {
                return;
            }

            // Reads the counters before the bookkeeping below, so the difference covers the frame
            // and little else.
            _managed += GC.GetAllocatedBytesForCurrentThread() - _managedAtStart;
            _whole += Heap.Read() - _heapAtStart;
            if (_pictureDone)
            {
                _picture += _pictureHeap;
            }

            _update[_count] = update;
            _draw[_count] = draw;
            // Leaves presenting out, since a buffer swap may include waiting for the display and
            // would hide the processor's own work.
            _cpu[_count] = update + draw;
            _total[_count] = update + draw + present;
            _count++;
        }

        public void Print(string name, string updateName)
        {
            // Avoids dividing by zero when no frame was measured.
            var n = Math.Max(1, _count);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-40} frame median {MedianTotal,6:0.000} ms (mean {MeanTotal:0.000}, p95 {Percentile(_total, 0.95):0.000});  {updateName} {Percentile(_update, 0.5):0.000} + draw {Percentile(_draw, 0.5):0.000} = {MedianCpu:0.000} ms"));
            var heap = Heap.Counting
                ? $"native (game thread) to the finished picture {(double)_picture.ThreadCalls / n:0.##} allocations, {(double)_picture.ThreadBytes / n:0.#} B; with presenting {(double)_whole.ThreadCalls / n:0.##}, {(double)_whole.ThreadBytes / n:0.#} B"
                : "native: not counted";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"",-40} per frame: managed {(double)_managed / n:0.#} B; {heap}"));
        }

        private double Percentile(double[] values, double q)
        {
            // Sorts a copy: sorting the array itself would break the match between the parallel
            // arrays, and the unfilled tail must stay out.
            var sorted = values.AsSpan(0, _count).ToArray();
            Array.Sort(sorted);
            // Takes one existing value without interpolating. With 600 frames the median is index
            // 300 and the 95th percentile index 570; the clamp covers a q of 1.
            return sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        }
    }

    /// <summary>The C heap's counters from the preloaded allocation counter (run.sh), when it is there.</summary>
    private static class Heap
    {
        /// <summary>
        /// These pointers are looked up once, and are null when the process runs without the
        /// counter.
        /// </summary>
        private static readonly delegate* unmanaged<ulong> s_threadCalls = Find("hollowtide_thread_allocations");
        private static readonly delegate* unmanaged<ulong> s_threadBytes = Find("hollowtide_thread_allocated_bytes");
        private static readonly delegate* unmanaged<ulong> s_allCalls = Find("hollowtide_all_allocations");
        private static readonly delegate* unmanaged<ulong> s_allBytes = Find("hollowtide_all_allocated_bytes");

        /// <summary>
        /// Tests only the first pointer, while Read calls all four, so the counter library must
        /// export the four functions together.
        /// </summary>
        public static bool Counting => s_threadCalls is not null;

        /// <summary>
        /// Without the counter it returns zeros, so callers can subtract and add freely and need to
        /// check Counting only before printing.
        /// </summary>
        public static Counts Read() => Counting
            ? new Counts(s_threadCalls(), s_threadBytes(), s_allCalls(), s_allBytes())
            : default;

        /// <summary>
        /// Looking through the main program's handle also finds symbols of libraries preloaded into
        /// the process, so no library name or path is needed.
        /// </summary>
        private static delegate* unmanaged<ulong> Find(string name) =>
            NativeLibrary.TryGetExport(NativeLibrary.GetMainProgramHandle(), name, out var address) ? (delegate* unmanaged<ulong>)address : null;

        public readonly record struct Counts(ulong ThreadCalls, ulong ThreadBytes, ulong AllCalls, ulong AllBytes)
        {
            /// <summary>
            /// The later reading goes on the left: the counters are unsigned, and the wrong order
            /// would wrap to a huge number instead of going negative.
            /// </summary>
            public static Counts operator -(Counts a, Counts b) =>
                new(a.ThreadCalls - b.ThreadCalls, a.ThreadBytes - b.ThreadBytes, a.AllCalls - b.AllCalls, a.AllBytes - b.AllBytes);

            /// <summary>
            /// Adds up per-frame differences, starting from the default value of zeros.
            /// </summary>
            public static Counts operator +(Counts a, Counts b) =>
                new(a.ThreadCalls + b.ThreadCalls, a.ThreadBytes + b.ThreadBytes, a.AllCalls + b.AllCalls, a.AllBytes + b.AllBytes);
        }
    }
}
