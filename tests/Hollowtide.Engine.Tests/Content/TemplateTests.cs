/*
 * Tests templates from JSON file to live copy. ContentFolder writes the files and loads them into
 * a fresh runtime; a test then takes the prototype from Resources and looks at it directly or
 * through runtime.Instantiate. In the JSON, "#" starts a path inside the object tree and "@" names
 * another template, and much of the testing is about where such references point after copying.
 * The rest covers naming, object settings, overrides, broken templates and the binding of values
 * by field type.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;

namespace Hollowtide.Engine.Tests.Content;

public sealed class TemplateTests
{
    private const string Turret = """
        {
          "name": "Turret",
          "children": [
            { "name": "Barrel", "position": [1, 0] },
            { "name": "Base", "components": [{ "type": "ProbeHealth", "maxHealth": 40 }] }
          ],
          "components": [
            {
              "type": "ProbeGun",
              "muzzle": "#Barrel",
              "owner": "#",
              "ownerHealth": "#Base",
              "waypoints": ["#Barrel", "#Base"],
              "guarded": ["#Base"],
              "bulletPrefab": "@Bullet",
              "prefabHealth": "@Bullet",
              "shot": { "damage": 3, "target": "#Base", "points": ["#Barrel"], "sound": "Bang" },
              "shots": [{ "damage": 1, "target": "#Barrel" }, { "damage": 2, "target": "@Bullet" }],
              "clip": "Bang",
              "clips": ["Bang", "Boom"],
              "tint": "#ff8000"
            }
          ]
        }
        """;

    private const string Bullet = """{ "name": "Bullet", "components": [{ "type": "ProbeHealth", "maxHealth": 1 }] }""";

    /// <summary>
    /// Load registers these very instances under their names, so the tests can check by reference
    /// that assets are shared and not cloned.
    /// </summary>
    private static readonly ProbeAsset s_bang = new("Bang");
    private static readonly ProbeAsset s_boom = new("Boom");

    [Fact]
    public void CopiesPointIntoThemselvesAndShareTemplatesAndAssets()
    {
        using var folder = new ContentFolder();
        // Turret names Bullet, so both files must be written for the load to be free of errors.
        folder.Write("templates/Turret.json", Turret).Write("templates/Bullet.json", Bullet);
        var (runtime, content, _) = folder.Load(s_bang, s_boom);
        Assert.Empty(content.Errors.All);
        var prototype = runtime.Resources.Load<GameObject>("Turret")!;
        var bullet = runtime.Resources.Load<GameObject>("Bullet")!;

        // Two copies are needed to show that they are independent of each other as well as of the
        // prototype.
        var a = runtime.Instantiate(prototype);
        var b = runtime.Instantiate(prototype);

        foreach (var copy in new[] { a, b })
        {
            var gun = copy.GetComponent<ProbeGun>()!;
            var barrel = copy.Transform.Find("Barrel")!;
            var baseObject = copy.Transform.Find("Base")!.GameObject;
            // From here on, references into the template's own tree must lead to the copy's
            // objects, also inside lists, arrays and nested records; a leftover link to the
            // prototype fails Assert.Same.
            Assert.Same(barrel, gun.muzzle);
            Assert.Same(copy, gun.owner);
            Assert.Same(baseObject.GetComponent<ProbeHealth>(), gun.ownerHealth);
            Assert.Equal([barrel, baseObject.Transform], gun.waypoints);
            Assert.Same(baseObject.GetComponent<ProbeHealth>(), Assert.Single(gun.guarded));
            Assert.Same(baseObject, gun.shot!.target);
            Assert.Same(barrel, Assert.Single(gun.shot.points));
            Assert.Same(barrel.GameObject, gun.shots[0].target);

            // References that lead out of the tree are kept as they are: the Bullet prototype and
            // the assets are the same objects in both copies.
            Assert.Same(bullet, gun.bulletPrefab);
            Assert.Same(bullet.GetComponent<ProbeHealth>(), gun.prefabHealth);
            Assert.Same(bullet, gun.shots[1].target);
            Assert.Same(s_bang, gun.clip);
            Assert.Same(s_bang, gun.shot.sound);
            Assert.Equal([s_bang, s_boom], gun.clips);
            // The binder reads the hex pairs ff, 80 and 00 as 255, 128 and 0.
            Assert.Equal(new ProbeColor(255, 128, 0), gun.tint);
        }

        // Lists and records belong to each copy, not shared with the other or with the prototype.
        var gunA = a.GetComponent<ProbeGun>()!;
        var gunB = b.GetComponent<ProbeGun>()!;
        var original = prototype.GetComponent<ProbeGun>()!;
        Assert.NotSame(gunA.waypoints, gunB.waypoints);
        Assert.NotSame(gunA.shot, gunB.shot);
        Assert.NotSame(original.shots, gunA.shots);
        // Copying must not redirect the prototype's own references, or later copies would be made
        // from a damaged source.
        Assert.Same(prototype.Transform.Find("Barrel"), original.muzzle);
    }

    [Fact]
    public void CopiesAreMadeInMemoryWithoutReadingTheFileAgain()
    {
        using var folder = new ContentFolder();
        folder.Write("templates/Turret.json", Turret).Write("templates/Bullet.json", Bullet);
        var (runtime, _, _) = folder.Load(s_bang, s_boom);
        // Taken before any copy is made, so later binding would show as a higher count.
        var bindsAtLoad = folder.ColorBinds;
        // With the file gone, a copy that needed to read it again would fail.
        folder.Delete("templates/Turret.json");

        for (var i = 0; i < 3; i++)
        {
            var copy = runtime.Instantiate(runtime.Resources.Load<GameObject>("Turret")!);
            Assert.Equal(new ProbeColor(255, 128, 0), copy.GetComponent<ProbeGun>()!.tint);
        }

        // Turret has one tint, so one load runs the colour binder once. The three copies must
        // leave the count there.
        Assert.Equal(1, bindsAtLoad);
        Assert.Equal(bindsAtLoad, folder.ColorBinds);
    }

    [Fact]
    public void TemplatesAreNamedByTheirPathAndLevelsByTheirFolder()
    {
        using var folder = new ContentFolder();
        // The file name and the object name differ on purpose, to show which one Resources uses.
        // The empty object in Blood.json has no name of its own.
        folder.Write("templates/HealthBar.json", """{ "name": "Bar" }""")
            .Write("templates/Effects/Blood.json", "{}")
            .Write("Levels/Level 3.json", """{ "name": "Level 3" }""");

        var (runtime, content, _) = folder.Load();

        // Files under templates lose that folder from their name, while levels keep "Levels/"; the
        // extension is dropped from both.
        Assert.Equal(["Effects/Blood", "HealthBar", "Levels/Level 3"], content.Templates.Order());
        Assert.Equal("Bar", runtime.Resources.Load<GameObject>("HealthBar")!.Name);
        // Without a "name" the object takes the last part of its path, so "Effects/Blood" becomes
        // "Blood".
        Assert.Equal("Blood", runtime.Resources.Load<GameObject>("Effects/Blood")!.Name);
        Assert.NotNull(runtime.Resources.Load<GameObject>("Levels/Level 3"));
    }

    [Fact]
    public void ObjectSettingsBindToTheTransformAndObject()
    {
        using var folder = new ContentFolder();
        // The tag and layer come from the folder's default project, where 'Enemy' is the third
        // layer, index 2. Root and child use different short forms of position and scale, so both
        // are covered.
        folder.Write("templates/Zombie.json", """
            {
              "name": "Zombie",
              "tag": "Player",
              "layer": "Enemy",
              "position": [2, 3],
              "facing": "left",
              "scale": 2,
              "children": [
                { "name": "Arm", "active": false, "rotation": 90, "position": [0, 1, 5], "scale": [1, 3] }
              ],
              "components": [{ "type": "ProbeHealth", "enabled": false }]
            }
            """);

        var (runtime, content, _) = folder.Load();

        Assert.Empty(content.Errors.All);
        var zombie = runtime.Resources.Load<GameObject>("Zombie")!;
        var arm = zombie.Transform.Find("Arm")!;
        Assert.Equal(("Player", 2), (zombie.Tag, zombie.Layer));
        // A position with two numbers gets z = 0; the arm's third number, 5, is kept.
        Assert.Equal(new Vector3(2, 3, 0), zombie.Transform.LocalPosition);
        // A single number scales all three axes. It also stays positive on x, so facing left does
        // not show up as a negative scale.
        Assert.Equal(new Vector3(2, 2, 2), zombie.Transform.LocalScale);
        Assert.True(Vector3.Distance(-Vector3.UnitX, zombie.Transform.Right) < 1e-5f, "facing left mirrors x");
        Assert.False(zombie.GetComponent<ProbeHealth>()!.Enabled);
        Assert.False(arm.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 1, 5), arm.LocalPosition);
        // A scale with two numbers gets z = 1, not 0, which would flatten the object.
        Assert.Equal(new Vector3(1, 3, 1), arm.LocalScale);
        // Turning the x axis by 90 degrees must give the y axis. A small distance is allowed,
        // because the rotation is computed in floats and need not come out exact.
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, arm.LocalRotation)) < 1e-5f, "90 degrees about z");
    }

    [Fact]
    public void ObjectsMadeFromTemplatesKeepTheirPartsAndTakeOverrides()
    {
        using var folder = new ContentFolder();
        // Walker is the base of a chain: Runner is made from it, and the level places a Runner as
        // R1. Head and the regen of 2 are written here alone, so finding them in R1 shows that
        // they passed through both steps.
        folder.Write("templates/Walker.json", """
            {
              "name": "Walker",
              "children": [{ "name": "Head" }],
              "components": [{ "type": "ProbeHealth", "maxHealth": 100, "regen": 2 }, { "type": "ProbeGun", "muzzle": "#Head" }]
            }
            """);
        // "template" takes the name with or without "@"; the level below uses the other form. This
        // component entry changes maxHealth and says nothing of regen.
        folder.Write("templates/Runner.json", """
            { "template": "Walker", "name": "Runner", "components": [{ "type": "ProbeHealth", "maxHealth": 60 }] }
            """);
        folder.Write("Levels/Level 1.json", """
            {
              "name": "Level 1",
              "children": [
                { "template": "@Runner", "name": "R1", "position": [5, 0], "components": [{ "type": "ProbeWake" }] },
                { "name": "Spawner", "components": [{ "type": "ProbeGun", "muzzle": "#R1/Head", "bulletPrefab": "@Walker" }] }
              ]
            }
            """);

        var (runtime, content, _) = folder.Load();

        Assert.Empty(content.Errors.All);
        var level = runtime.Instantiate(runtime.Resources.Load<GameObject>("Levels/Level 1")!);
        var r1 = level.Transform.Find("R1")!.GameObject;
        // An entry for a component the template already has changes that component and adds no
        // second one. ProbeWake, which Runner lacks, is added.
        var health = Assert.Single(r1.GetComponents<ProbeHealth>());
        // maxHealth is Runner's 60, regen is still Walker's 2.
        Assert.Equal((60, 2f), (health.maxHealth, health.regen));
        Assert.NotNull(r1.GetComponent<ProbeWake>());
        Assert.Equal(new Vector3(5, 0, 0), r1.Transform.LocalPosition);
        // "#Head" was written in Walker, yet it must point to the Head that belongs to R1.
        Assert.Same(r1.Transform.Find("Head"), r1.GetComponent<ProbeGun>()!.muzzle);
        // A path in the level may reach into parts that came from a template: "#R1/Head" goes
        // through the placed object to a child the level file never mentions.
        Assert.Same(r1.Transform.Find("Head"), level.Transform.Find("Spawner")!.GameObject.GetComponent<ProbeGun>()!.muzzle);
        // The override in Runner must not write through to the template it was made from.
        Assert.Equal(100, runtime.Resources.Load<GameObject>("Walker")!.GetComponent<ProbeHealth>()!.maxHealth);
    }

    [Fact]
    public void TemplatesMayReferToEachOther()
    {
        using var folder = new ContentFolder();
        // Gun and Shell name each other, so neither can be finished first. The loader has to link
        // them without endless recursion, and both links must end at the prototypes held by
        // Resources.
        folder.Write("templates/Gun.json", """{ "name": "Gun", "components": [{ "type": "ProbeGun", "bulletPrefab": "@Shell" }] }""");
        folder.Write("templates/Shell.json", """{ "name": "Shell", "components": [{ "type": "ProbeGun", "bulletPrefab": "@Gun" }] }""");

        var (runtime, content, _) = folder.Load();

        Assert.Empty(content.Errors.All);
        var gun = runtime.Resources.Load<GameObject>("Gun")!;
        var shell = runtime.Resources.Load<GameObject>("Shell")!;
        Assert.Same(shell, gun.GetComponent<ProbeGun>()!.bulletPrefab);
        Assert.Same(gun, shell.GetComponent<ProbeGun>()!.bulletPrefab);
    }

    [Fact]
    public void ABrokenTemplateIsReportedAndLeftOut()
    {
        using var folder = new ContentFolder();
        folder.Write("templates/Good.json", """{ "name": "Good" }""");
        folder.Write("templates/Broken.json", """
            {
              "name": "Broken",
              "components": [{ "type": "ProbeHealth", "maxHealth": "lots" }]
            }
            """);
        folder.Write("templates/UsesBroken.json", """{ "name": "UsesBroken", "components": [{ "type": "ProbeGun", "bulletPrefab": "@Broken" }] }""");

        var (runtime, content, log) = folder.Load();

        // UsesBroken is sound in itself but is left out as well, because a template it refers to
        // is missing.
        Assert.Equal(["Good"], content.Templates);
        Assert.Null(runtime.Resources.Load<GameObject>("Broken"));
        Assert.Null(runtime.Resources.Load<GameObject>("UsesBroken"));
        Assert.Contains("templates/Broken.json:3: Broken: ProbeHealth.maxHealth: expected a whole number (int), got \"lots\"", log.Errors);
        // The second error names the line of the first, so a reader can get from the effect to its
        // cause.
        Assert.Contains(log.Errors, e => e.Contains("template 'Broken' was left out for its errors (because of templates/Broken.json:3)", StringComparison.Ordinal));
        // Two left-out templates give two errors and no more.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    /// <summary>
    /// Each row gives a JSON member, the C# field it should fill and the value expected there. The
    /// big row exceeds the int range, the flags rows show a list (1 | 2 = 3) and a single name, and
    /// the last row shows that the private field _cooldown is written without its underscore.
    /// </summary>
    [Theory]
    [InlineData("\"ammo\": 12", "ammo", 12)]
    [InlineData("\"ammo\": -3", "ammo", -3)]
    [InlineData("\"spread\": 0.25", "spread", 0.25f)]
    [InlineData("\"spread\": 2", "spread", 2f)]
    [InlineData("\"weight\": 1.5", "weight", 1.5)]
    [InlineData("\"automatic\": true", "automatic", true)]
    [InlineData("\"label\": \"Rifle\"", "label", "Rifle")]
    [InlineData("\"label\": null", "label", null)]
    [InlineData("\"mode\": \"Auto\"", "mode", ProbeMode.Auto)]
    [InlineData("\"flags\": [\"Loud\", \"Bright\"]", "flags", ProbeFlags.Loud | ProbeFlags.Bright)]
    [InlineData("\"flags\": \"Loud\"", "flags", ProbeFlags.Loud)]
    [InlineData("\"small\": 255", "small", (byte)255)]
    [InlineData("\"big\": 5000000000", "big", 5000000000L)]
    [InlineData("\"optional\": 4", "optional", 4)]
    [InlineData("\"optional\": null", "optional", null)]
    [InlineData("\"cooldown\": 0.5", "_cooldown", 0.5f)]
    public void ValuesBindByTheFieldsType(string member, string field, object? expected)
    {
        var gun = BindGun(member);

        // NonPublic is needed to find _cooldown. GetValue returns a boxed value, so the expected
        // constants have the field's own type, such as (byte)255 or 2f.
        var info = typeof(ProbeGun).GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)!;
        Assert.Equal(expected, info.GetValue(gun));
    }

    [Fact]
    public void VectorsRotationsAndStructsBind()
    {
        // One string may carry several members, since BindGun pastes it into the JSON as it
        // stands.
        var gun = BindGun("\"offset\": [1, 2], \"muzzleOffset\": [3, 4], \"aim\": 90, \"range\": { \"min\": 1, \"max\": 9 }");

        Assert.Equal(new Vector2(1, 2), gun.offset);
        Assert.Equal(new Vector3(3, 4, 0), gun.muzzleOffset);
        // A plain number for a Quaternion is an angle in degrees about z, so 90 turns x into y.
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, gun.aim)) < 1e-5f);
        Assert.Equal((1f, 9f), (gun.range.min, gun.range.max));
    }

    [Fact]
    public void A_components_own_field_named_type_is_written_with_its_class_in_front()
    {
        using var folder = new ContentFolder();
        // In a component entry "type" already picks the class, so Image's own field called type
        // needs another key: the class name in front gives "imageType".
        folder.Write("templates/Panel.json", """{ "name": "Panel", "components": [{ "type": "Image", "sprite": "ui/panel", "imageType": "Sliced" }] }""");
        var (runtime, content, _) = folder.Load();

        Assert.Empty(content.Errors.All);
        Assert.Equal(Engine.Widgets.ImageType.Sliced, runtime.Resources.Load<GameObject>("Panel")!.GetComponent<Engine.Widgets.Image>()!.type);
    }

    /// <summary>
    /// Runs one gun through the complete load, so the values pass the same path as real content.
    /// Load errors are checked here, so a value that was refused fails at once and is not mistaken
    /// for a default. The folder is deleted on return, but the gun lives on in memory.
    /// </summary>
    private static ProbeGun BindGun(string member)
    {
        using var folder = new ContentFolder();
        // With two dollar signs, single braces are plain JSON text and double braces mark the
        // inserted member.
        folder.Write("templates/G.json", $$"""{ "name": "G", "components": [{ "type": "ProbeGun", {{member}} }] }""");
        var (runtime, content, _) = folder.Load();
        Assert.Empty(content.Errors.All);
        return runtime.Resources.Load<GameObject>("G")!.GetComponent<ProbeGun>()!;
    }
}
