/*
 * Checks that faults in content files come back as errors that name the file, line, object and
 * field. Each test writes JSON into a ContentFolder, runs Validate or Load over it and inspects
 * the collected errors; the folder is disposed when the test ends. The Gun and Obj helpers put the
 * text under test on a fixed line, 5 for a component and 4 for an object setting, so the fault
 * table can state exact numbers. Later tests cover whole files, several files at once, and
 * validators added by other subsystems.
 */
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Tests.Content;

public sealed class ContentErrorTests
{
    // A gun template whose one component line (line 5) carries the member under test.
    private static string Gun(string member) => $$"""
        {
          "name": "T",
          "children": [{ "name": "Barrel" }, { "name": "Base" }],
          "components": [
            { "type": "ProbeGun", {{member}} }
          ]
        }
        """;

    // A template whose line 4 carries an object setting under test.
    private static string Obj(string member) => $$"""
        {
          "name": "T",
          "children": [{ "name": "Barrel" }],
          {{member}}
        }
        """;

    /// <summary>
    /// Each row holds the template, line, object path, field and a part of the message. A fault in
    /// a component's member starts with the component type and follows lists and nested objects
    /// down, as in ProbeGun.shots[1].damage, with indexes from 0. An object's own setting stands
    /// alone, as in layer. The field is null when the component's type can't be resolved. In
    /// references, "#" begins a path from the object, "#" alone is the object itself and "@" names
    /// a template, so a bare "Barrel" is refused even though that child exists.
    /// </summary>
    public static TheoryData<string, int, string, string?, string> Faults => new()
    {
        { Obj("\"components\": [{ \"type\": \"ProbeHelth\" }]"), 4, "T", null, "unknown component 'ProbeHelth'; did you mean 'ProbeHealth'?" },
        { Obj("\"components\": [{ \"type\": \"ProbeTwin\" }]"), 4, "T", null, "component name 'ProbeTwin' is ambiguous: Hollowtide.Engine.Tests.Content.Twins.ProbeTwin and Hollowtide.Engine.Tests.Content.OtherTwins.ProbeTwin" },
        { Obj("\"components\": [{ \"kind\": \"ProbeGun\" }]"), 4, "T", "type", "a component needs \"type\"" },
        { Gun("\"ammmo\": 3"), 5, "T", "ProbeGun.ammmo", "unknown field; did you mean 'ammo'?" },
        { Gun("\"shotsFired\": 1"), 5, "T", "ProbeGun.shotsFired", "unknown field; did you mean 'shots'?" },
        { Gun("\"ammo\": \"lots\""), 5, "T", "ProbeGun.ammo", "expected a whole number (int), got \"lots\"" },
        { Gun("\"ammo\": 2.5"), 5, "T", "ProbeGun.ammo", "expected a whole number for int, got 2.5" },
        { Gun("\"ammo\": 3000000000"), 5, "T", "ProbeGun.ammo", "3000000000 is out of range for int (-2147483648 to 2147483647)" },
        { Gun("\"small\": 300"), 5, "T", "ProbeGun.small", "300 is out of range for byte (0 to 255)" },
        { Gun("\"spread\": null"), 5, "T", "ProbeGun.spread", "expected a number, got null" },
        { Gun("\"mode\": \"Burts\""), 5, "T", "ProbeGun.mode", "'Burts' is not a ProbeMode (expected one of: Single, Burst, Auto); did you mean 'Burst'?" },
        { Gun("\"mode\": 1"), 5, "T", "ProbeGun.mode", "expected a ProbeMode name (Single, Burst, Auto), got 1" },
        { Gun("\"flags\": [\"Loud\", \"Dim\"]"), 5, "T", "ProbeGun.flags", "'Dim' is not a ProbeFlags" },
        { Gun("\"offset\": [1]"), 5, "T", "ProbeGun.offset", "expected [x, y], got a list of 1" },
        { Gun("\"muzzle\": \"#Barel\""), 5, "T", "ProbeGun.muzzle", "no object at '#Barel': 'T' has no object named 'Barel'; did you mean 'Barrel'?" },
        { Gun("\"muzzle\": \"Barrel\""), 5, "T", "ProbeGun.muzzle", "expected a reference for Transform: \"#Path/To/Object\" in this file or \"@Template\"" },
        { Gun("\"ownerHealth\": \"#\""), 5, "T", "ProbeGun.ownerHealth", "'#' has no ProbeHealth component (it has only ProbeGun)" },
        { Gun("\"bulletPrefab\": \"@Bulet\""), 5, "T", "ProbeGun.bulletPrefab", "there is no template 'Bulet'" },
        { Gun("\"waypoints\": [\"#Barrel\", 5]"), 5, "T", "ProbeGun.waypoints[1]", "expected a reference for Transform" },
        { Gun("\"shot\": { \"damag\": 3 }"), 5, "T", "ProbeGun.shot.damag", "unknown field; did you mean 'damage'?" },
        { Gun("\"shots\": [{ \"damage\": 1 }, { \"damage\": 1.5 }]"), 5, "T", "ProbeGun.shots[1].damage", "expected a whole number for int, got 1.5" },
        { Gun("\"table\": {}"), 5, "T", "ProbeGun.table", "fields of type Dictionary<string, int> cannot be set from content" },
        { Gun("\"tint\": \"red\""), 5, "T", "ProbeGun.tint", "expected a colour \"#rrggbb\"" },
        { Gun("\"clip\": \"Thud\""), 5, "T", "ProbeGun.clip", "there is no ProbeAsset named 'Thud'" },
        { Gun("\"enabled\": 1"), 5, "T", "ProbeGun.enabled", "expected true or false" },
        { Obj("\"layer\": \"Enemies\""), 4, "T", "layer", "unknown layer 'Enemies'; did you mean 'Enemy'?; layers are listed in project.json: Default, Player, Enemy" },
        { Obj("\"tag\": \"Boss\""), 4, "T", "tag", "unknown tag 'Boss'" },
        { Obj("\"positon\": [1, 2]"), 4, "T", "positon", "unknown field; did you mean 'position'?" },
        { Obj("\"scale\": \"big\""), 4, "T", "scale", "expected [x, y] or [x, y, z], or one number for all axes" },
        { Obj("\"facing\": \"up\""), 4, "T", "facing", "expected \"left\" or \"right\"" },
        { Obj("\"template\": \"Nope\""), 4, "T", "template", "there is no template 'Nope'" },
        {
            """
            {
              "name": "T",
              "children": [
                { "name": "Arm", "components": [{ "type": "ProbeHealth", "maxHealth": true }] }
              ]
            }
            """, 4, "T/Arm", "ProbeHealth.maxHealth", "expected a whole number (int), got true"
        },
        {
            """
            {
              "name": "T",
              "children": [{ "name": "Barrel" }, { "name": "Barrel" }],
              "components": [{ "type": "ProbeGun", "muzzle": "#Barrel" }]
            }
            """, 4, "T", "ProbeGun.muzzle", "'T' has two objects named 'Barrel'; a reference needs the names on its path to be unique"
        },
    };

    /// <summary>
    /// Each template holds exactly one mistake, so a second error would mean that the reader
    /// tripped over the same fault twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFaultIsOneErrorWithFileLinePathAndField(string template, int line, string path, string? field, string message)
    {
        using var folder = new ContentFolder();
        // The name is fixed because the asserts compare the path, which is relative to the content
        // root.
        folder.Write("templates/T.json", template);

        // The asset named "Bang" is the only one handed in, so the row that asks for the clip
        // "Thud" must fail by name.
        var errors = folder.Validate(new ProbeAsset("Bang"));

        var error = Assert.Single(errors.All);
        Assert.Equal("templates/T.json", error.File);
        Assert.Equal(line, error.Line);
        Assert.Equal(path, error.ObjectPath);
        Assert.Equal(field, error.Field);
        // The message may hold more than the row states, such as a suggestion, so a row needs only
        // the part that matters.
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void MalformedJsonNamesLineAndColumn()
    {
        using var folder = new ContentFolder();
        folder.Write("templates/Effects/Blood.json", "{\n  \"name\": \"Blood\"\n  \"children\": []\n}");

        var error = Assert.Single(folder.Validate().All);

        // Both count from 1: two spaces come before the quote, so it stands in column 3.
        Assert.Equal((3, 3), (error.Line, error.Column));
        // The path keeps its subfolder, and the message follows the line directly because text
        // that can't be parsed has no object or field to name.
        Assert.StartsWith("templates/Effects/Blood.json:3: not valid JSON: '\"' is invalid after a value", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void OnePassReportsEveryFaultOfEveryFile()
    {
        using var folder = new ContentFolder();
        // Three kinds of fault in one template: an unknown layer, two bad values in one component
        // and an unknown component type. None of them may hide the others.
        folder.Write("templates/A.json", """
            {
              "name": "A",
              "layer": "Nowhere",
              "components": [
                { "type": "ProbeGun", "ammo": "x", "spread": "y" },
                { "type": "Missing" }
              ]
            }
            """);
        // The list is never closed, so this file can't be parsed at all, and the other files must
        // still be checked.
        folder.Write("templates/B.json", "[1, 2");
        folder.Write("scenes/S.json", """
            [
              { "name": "Camera", "tag": "Boss" }
            ]
            """);

        var errors = folder.Validate();

        Assert.Equal(
            [("scenes/S.json", 2), ("templates/A.json", 3), ("templates/A.json", 5), ("templates/A.json", 5), ("templates/A.json", 6), ("templates/B.json", 1)],
            errors.All.Select(e => (e.File, e.Line)).OrderBy(e => e.File).ThenBy(e => e.Line));
    }

    [Fact]
    public void WrongShapesOfWholeFilesAreErrors()
    {
        using var folder = new ContentFolder();
        // Templates and scenes want opposite shapes: a template is one object and a scene is a
        // list of objects. The first two files swap them, and the third is a proper list with a
        // number among its objects.
        folder.Write("templates/List.json", "[]");
        folder.Write("scenes/Single.json", "{ \"name\": \"Camera\" }");
        folder.Write("scenes/Mixed.json", "[{ \"name\": \"Camera\" }, 3]");

        // Sorting on the whole text puts Mixed, Single and List in that order, which the indexes
        // below rely on.
        var messages = folder.Validate().All.Select(e => $"{e.File}:{e.Line}: {e.Message}").Order().ToList();

        Assert.Equal(3, messages.Count);
        Assert.StartsWith("scenes/Mixed.json:1: expected an object", messages[0], StringComparison.Ordinal);
        Assert.StartsWith("scenes/Single.json:1: a scene file holds a list of root objects", messages[1], StringComparison.Ordinal);
        Assert.StartsWith("templates/List.json:1: a template file holds one object", messages[2], StringComparison.Ordinal);
    }

    [Fact]
    public void DuplicateNamesAreFineUntilAReferenceGoesThroughThem()
    {
        using var folder = new ContentFolder();
        // Two children are named Leg, but the path #Arm/Hand passes through neither. The last row
        // of the fault table is the opposite case, where the doubled name is on the path itself.
        folder.Write("templates/T.json", """
            {
              "name": "T",
              "children": [
                { "name": "Leg" }, { "name": "Leg" },
                { "name": "Arm", "children": [{ "name": "Hand" }] }
              ],
              "components": [{ "type": "ProbeGun", "muzzle": "#Arm/Hand" }]
            }
            """);

        Assert.Empty(folder.Validate().All);
    }

    [Fact]
    public void TemplateCyclesAreErrorsNotHangs()
    {
        using var folder = new ContentFolder();
        // A and B include each other, and Self includes itself, so both a loop through two files
        // and the shortest possible loop are covered.
        folder.Write("templates/A.json", """{ "name": "A", "children": [{ "template": "B" }] }""");
        folder.Write("templates/B.json", """{ "name": "B", "children": [{ "template": "A" }] }""");
        folder.Write("templates/Self.json", """{ "name": "Self", "children": [{ "template": "Self" }] }""");

        // Uses Load and not Validate, because the test also needs the templates that were kept.
        // Getting past this call at all shows that the loops end.
        var (_, content, _) = folder.Load();

        var messages = content.Errors.All.Select(e => $"{e.File}: {e.Message}").ToList();
        // The error is placed in B.json, whose child closes the loop back to A, and the message
        // spells out the whole round.
        Assert.Contains("templates/B.json: template cycle: A → B → A", messages);
        Assert.Contains("templates/Self.json: template cycle: Self → Self", messages);
        // No template that takes part in a loop is kept, so nothing can later try to build one.
        Assert.Empty(content.Templates);
    }

    [Fact]
    public void BuildOrderSceneWithoutAFileIsAnError()
    {
        using var folder = new ContentFolder("""
            {
              "layers": ["Default"],
              "sortingLayers": ["Default"],
              "buildOrder": [
                "Start",
                "Menu"
              ]
            }
            """);
        folder.Write("scenes/Start.json", "[]");
        // A near miss that gives the message something to suggest. The file isn't in the build
        // order, and that alone is no error.
        folder.Write("scenes/Menus.json", "[]");

        var error = Assert.Single(folder.Validate().All);

        Assert.Equal(("project.json", 6, "buildOrder"), (error.File, error.Line, error.Field));
        // The build index counts from 0, so the second scene is 1.
        Assert.Equal("scene 'Menu' (build index 1) has no file scenes/Menu.json; did you mean 'Menus'?", error.Message);
    }

    [Fact]
    public void OtherSubsystemsValidateTheirFoldersInTheSamePass()
    {
        using var folder = new ContentFolder();
        folder.Write("templates/T.json", """{ "name": "T", "tag": "Nope" }""");
        var setup = folder.Setup();
        // Kept in a variable because the test reads SeenRoot after the run.
        var art = new FolderProbe("art", throws: false);
        // The validator that throws is added first, so the art error can appear only if the run
        // goes on after the exception.
        setup.AddValidator(new FolderProbe("sounds", throws: true)).AddValidator(art);

        var errors = ContentValidator.Validate(folder.Root, setup);

        Assert.Equal(folder.Root, art.SeenRoot);
        // Errors come in the order of the work: the templates first, then the validators as they
        // were added. The one that threw has no file to name, so its folder and a slash take that
        // place.
        Assert.Equal(["templates/T.json", "sounds/", "art/picture.json"], errors.All.Select(e => e.File));
        // The exception becomes an error naming the validator's class and the exception type, so
        // its author can be found from the report.
        Assert.Contains("FolderProbe failed: InvalidOperationException", errors.All[1].Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Notes the root it is given, then either throws or adds one error under its folder, which
    /// shows how the validator run treats each outcome.
    /// </summary>
    private sealed class FolderProbe(string folder, bool throws) : IContentValidator
    {
        /// <summary>
        /// Also used for the error's file when Validate throws, as "sounds/" shows above.
        /// </summary>
        public string Folder { get; } = folder;

        /// <summary>
        /// Stays null until Validate is called, so comparing it with the root proves both that the
        /// call was made and what it was given.
        /// </summary>
        public string? SeenRoot { get; private set; }

        public void Validate(string root, ContentErrors errors)
        {
            // Stored before the throw, so the root is known whichever way the call ends.
            SeenRoot = root;
            if (throws)
            {
                throw new InvalidOperationException("broken reader");
            }

            // Has an empty object path and no field, like a fault that belongs to a whole file.
            errors.Add($"{Folder}/picture.json", 2, "", null, "no such colour");
        }
    }
}
