using System.Numerics;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;

namespace Hollowtide.Engine.Tests.Content;

public enum ProbeMode
{
    Single,
    Burst,
    Auto,
}

[Flags]
public enum ProbeFlags
{
    None = 0,
    Loud = 1,
    Bright = 2,
}

/// <summary>An asset that copies must share.</summary>
public sealed class ProbeAsset(string name) : IAsset
{
    public string Name { get; } = name;
}

/// <summary>A colour-like value bound by a registered binder, as the art subsystem binds its colours.</summary>
public readonly record struct ProbeColor(byte R, byte G, byte B);

/// <summary>A plain data record with references, as guns keep their shot patterns.</summary>
public sealed class ProbeShot
{
    public int damage;
    public GameObject? target;
    public List<Transform> points = [];
    public ProbeAsset? sound;
}

public struct ProbeRange
{
    public float min;
    public float max;
}

public sealed class ProbeHealth : Component
{
    public int maxHealth = 100;
    public float regen;
}

public sealed class ProbeGun : Behaviour
{
    public int ammo;
    public float spread;
    public double weight;
    public bool automatic;
    public string label = "";
    public ProbeMode mode;
    public ProbeFlags flags;
    public Vector2 offset;
    public Vector3 muzzleOffset;
    public Quaternion aim = Quaternion.Identity;
    public byte small;
    public long big;
    public int? optional;
    public Transform? muzzle;
    public GameObject? owner;
    public ProbeHealth? ownerHealth;
    public GameObject? bulletPrefab;
    public ProbeHealth? prefabHealth;
    public List<Transform> waypoints = [];
    public ProbeHealth[] guarded = [];
    public ProbeShot? shot;
    public List<ProbeShot> shots = [];
    public ProbeRange range;
    public ProbeAsset? clip;
    public List<ProbeAsset> clips = [];
    public ProbeColor tint;
    public Dictionary<string, int>? table;
    [RuntimeState] public int shotsFired;
    [SerializeField] private float _cooldown = 0.1f;

    public float Cooldown => _cooldown;
}

/// <summary>Counts wakes, to show that scene objects come alive when a scene loads.</summary>
public sealed class ProbeWake : Component
{
    [RuntimeState] public int awakes;

    protected internal override void Awake() => awakes++;
}

/// <summary>Asset lookup over a fixed set, for validating without a running game.</summary>
public sealed class ProbeAssets(params ProbeAsset[] assets) : IAssetResolver
{
    public object? Resolve(Type type, string name) => assets.FirstOrDefault(a => a.Name == name && type.IsInstanceOfType(a));
}

/// <summary>A content folder in a temporary directory, written file by file by a test.</summary>
public sealed class ContentFolder : IDisposable
{
    public const string DefaultProject = """
        {
          "layers": ["Default", "Player", "Enemy"],
          "sortingLayers": ["Default", "Effects"],
          "tags": ["Player"],
          "buildOrder": []
        }
        """;

    public ContentFolder(string project = DefaultProject)
    {
        Root = Path.Combine(Path.GetTempPath(), "hollowtide-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Write(ProjectSettings.FileName, project);
    }

    public string Root { get; }

    /// <summary>How many times the <see cref="ProbeColor"/> binder ran, across every setup this folder made.</summary>
    public int ColorBinds { get; private set; }

    public ContentFolder Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text.ReplaceLineEndings("\n"));
        return this;
    }

    public void Delete(string relativePath) => File.Delete(Path.Combine(Root, relativePath));

    /// <summary>The engine's setup plus the probe components (added one by one, so other tests' components never clash with them).</summary>
    public ContentSetup Setup()
    {
        var setup = ContentSetup.CreateDefault();
        setup.Components.Add(typeof(ProbeHealth));
        setup.Components.Add(typeof(ProbeGun));
        setup.Components.Add(typeof(ProbeWake));
        setup.Components.Add(typeof(Twins.ProbeTwin));
        setup.Components.Add(typeof(OtherTwins.ProbeTwin));
        setup.Binders.Register<ProbeColor>((node, context) =>
        {
            ColorBinds++;
            if (node.Kind != JsonKind.String || node.StringValue.Length != 7 || node.StringValue[0] != '#')
            {
                context.Error(node, "expected a colour \"#rrggbb\"");
                return default;
            }

            var rgb = Convert.FromHexString(node.StringValue.AsSpan(1));
            return new ProbeColor(rgb[0], rgb[1], rgb[2]);
        });
        return setup;
    }

    public ContentErrors Validate(params ProbeAsset[] assets)
    {
        var setup = Setup();
        setup.Assets = new ProbeAssets(assets);
        return ContentValidator.Validate(Root, setup);
    }

    /// <summary>Loads into a fresh game whose Resources hold <paramref name="assets"/>; errors are also in the capture.</summary>
    public (Runtime Runtime, LoadedContent Content, CaptureLogSink Log) Load(params ProbeAsset[] assets)
    {
        var log = new Log();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        var runtime = new Runtime(log: log);
        foreach (var asset in assets)
        {
            runtime.Resources.Add(asset.Name, asset);
        }

        return (runtime, ContentLoader.LoadAll(Root, runtime, Setup()), capture);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
