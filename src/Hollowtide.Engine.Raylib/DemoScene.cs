/*
 * Builds the demo scene in a runtime and holds the small behaviours that keep it moving. Build
 * registers sorting layers, clips and sounds first, because the objects made afterwards look them
 * up by name in the runtime's resources. Missing sprites, rigs, sounds or game animations make the
 * scene smaller or switch it to the embedded walk clips. Once built, nothing here is called
 * directly: the runtime's frame drives the behaviours' Update and LateUpdate, which share no state
 * beyond the components they were given.
 */
using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Art;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Particles;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;

namespace Hollowtide.Engine.Raylib;

/// <summary>
/// A scene built in code to show the desktop backend at work: the soldier and a zombie walking (cut-out
/// rigs driven by the game's clips) in front of the night city's parallax layers, which scroll by
/// texture offset; the soldier fires now and then (muzzle sparks), embers drift up, and a HUD of widgets
/// and an overlay label sits on top.
/// </summary>
public static class DemoScene
{
    /// <summary>Camera half-height: 720 picture pixels at 100 per unit fill a 720-pixel screen one to one.</summary>
    public const float ViewHalfHeight = 3.6f;

    /// <summary>The height the camera looks at; the ground line is y = 0.</summary>
    public const float ViewCentreY = 2.4f;

    /// <summary>
    /// Walk cycles as JSON. Part names are paths below the rig's root, and a key is its time
    /// followed by one angle or an x and y. Each track ends at the clip's length on the values it
    /// began with, so the loop has no jump; keep that when editing. The thighs swing in opposition:
    /// at 0 the soldier's back thigh is at 24 and the front one at −26, and at 0.4 they are at −26
    /// and 24.
    /// </summary>
    private const string Clips = """
        {
          "clips": [
            { "name": "SoldierWalk", "length": 0.8, "loop": true,
              "parts": {
                "torso": { "position": [[0, 0, 0.86], [0.2, 0, 0.89], [0.4, 0, 0.86], [0.6, 0, 0.89], [0.8, 0, 0.86]] },
                "torso/backThigh": { "angle": [[0, 24], [0.4, -26], [0.8, 24]] },
                "torso/backThigh/backShin": { "angle": [[0, 4], [0.2, 4], [0.5, 38], [0.8, 4]] },
                "torso/frontThigh": { "angle": [[0, -26], [0.4, 24], [0.8, -26]] },
                "torso/frontThigh/frontShin": { "angle": [[0, 38], [0.1, 4], [0.4, 4], [0.7, 38], [0.8, 38]] },
                "torso/backUpperArm": { "angle": [[0, 60], [0.4, 80], [0.8, 60]] },
                "torso/frontUpperArm": { "angle": [[0, 84], [0.4, 78], [0.8, 84]] },
                "torso/head": { "angle": [[0, 0], [0.4, 3], [0.8, 0]] }
              } },
            { "name": "ZombieWalk", "length": 1.3, "loop": true,
              "parts": {
                "torso": { "position": [[0, 0, 0.84], [0.35, 0, 0.87], [0.65, 0, 0.84], [1.0, 0, 0.87], [1.3, 0, 0.84]],
                           "angle": [[0, -12], [0.65, -16], [1.3, -12]] },
                "torso/backThigh": { "angle": [[0, 20], [0.65, -18], [1.3, 20]] },
                "torso/backThigh/backShin": { "angle": [[0, 4], [0.3, 4], [0.9, 30], [1.3, 4]] },
                "torso/frontThigh": { "angle": [[0, -18], [0.65, 20], [1.3, -18]] },
                "torso/frontThigh/frontShin": { "angle": [[0, 30], [0.2, 4], [0.65, 4], [1.1, 30], [1.3, 30]] },
                "torso/backUpperArm": { "angle": [[0, 96], [0.65, 104], [1.3, 96]] },
                "torso/frontUpperArm": { "angle": [[0, 88], [0.65, 80], [1.3, 88]] },
                "torso/head": { "angle": [[0, -6], [0.65, -14], [1.3, -6]] }
              } }
          ],
          "controllers": [
            { "name": "demo_soldier", "states": [{ "name": "Walk", "clip": "SoldierWalk" }] },
            { "name": "demo_zombie", "states": [{ "name": "Walk", "clip": "ZombieWalk" }] }
          ]
        }
        """;

    /// <summary>
    /// Builds the scene in the active scene of <paramref name="runtime"/>. The art's sprites must already be
    /// registered (<see cref="DesktopHost.LoadArt"/>); the rigs come from <paramref name="art"/>.
    /// </summary>
    public static void Build(Runtime runtime, ArtLibrary art)
    {
        // These four calls come before any object is made, since the layers, walkers and audio
        // sources below depend on what they register.
        UseProjectLayers(runtime);
        RegisterClips(runtime);
        var animated = LoadGameAnimations(runtime);
        var sounds = LoadGameSounds(runtime);
        var cameraObject = runtime.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainTag;
        cameraObject.Transform.Position = new Vector3(0f, ViewCentreY, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        // The view reaches from 2.4 − 3.6 = −1.2 up to 6.0, and the sky layer is placed at that
        // lower edge. In a 16:9 picture it is 7.2 × 16 / 9 = 12.8 units wide.
        camera.orthographicSize = ViewHalfHeight;
        camera.backgroundColor = ColorText.Hex("#10142a");
        // Both are needed: sounds says the clips were found, and the audio system exists only if
        // the host or the game installed one.
        if (sounds && runtime.GetSystem<AudioSystem>() is not null)
        {
            // A song on a loop, set before the source wakes so it starts at once.
            var music = new GameObject("Music");
            var source = music.AddComponent<AudioSource>();
            source.clip = runtime.Resources.Load<AudioClip>("music_menu");
            source.loop = true;
            source.volume = 0.5f;
            music.Transform.SetParent(cameraObject.Transform, worldPositionStays: false);
            runtime.Instantiate(music, cameraObject.Transform);
        }

        // Far layers drift slowly, near ones fast: that difference is the depth.
        Layer(runtime, "world1/sky", y: ViewCentreY - ViewHalfHeight, order: 0, speed: 0.004f);
        Layer(runtime, "world1/city", y: 0.35f, order: 10, speed: 0.012f);
        Layer(runtime, "world1/near", y: 0f, order: 20, speed: 0.03f);
        Layer(runtime, "world1/ground", y: 0.05f, order: 30, speed: 0.25f, foreground: true);

        // Both walkers share the "Characters" layer, so the offset of 1000 sorts the soldier's
        // parts above the zombie's where they cross.
        var soldier = Walker(runtime, art, "soldier", animated ? "soldier" : "demo_soldier", x: -2.5f, speed: 1.1f, faceLeft: false, orderOffset: 1000);
        Walker(runtime, art, "zombie", animated ? "zombie" : "demo_zombie", x: 2.5f, speed: 0.55f, faceLeft: true, orderOffset: 0);
        // No rig, or a rig without this exact path, means no muzzle and no firing; the soldier
        // then only walks.
        if (soldier?.Transform.Find("torso/frontUpperArm/frontForearm/gun") is { } gun)
        {
            var muzzle = runtime.CreateObject("Muzzle", gun);
            // Measured from the gun, whose child the muzzle is, so the sparks start from wherever
            // the arm has swung it.
            muzzle.Transform.LocalPosition = new Vector3(0.9f, 0.04f, 0f);
            var sparks = Sparks(muzzle);
            // The Animator is already on the soldier from Walker, which matters because Firing
            // looks it up in Awake. The fields set below are read only in Update.
            var firing = soldier.AddComponent<Firing>();
            firing.sparks = sparks;
            if (sounds && runtime.GetSystem<AudioSystem>() is not null)
            {
                firing.voice = soldier.AddComponent<AudioSource>();
                // This source sounds only when Firing calls PlayOneShot on it.
                firing.voice.playOnAwake = false;
                firing.shot = runtime.Resources.Load<AudioClip>("rifle_shot");
            }
        }

        Embers(runtime);
        Hud(runtime);
    }

    /// <summary>A few widgets over the scene: a panel with health and coins, a cooling-down grenade, a button.</summary>
    private static void Hud(Runtime runtime)
    {
        // Positions and sizes are fixed numbers laid out for a picture 1280 wide: the grenade at
        // 1180 + 80 and the button at 1080 + 180 both end at 1260, leaving a margin of 20 like the
        // panel's on the other side.
        var canvasObject = runtime.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var panel = Box(runtime, canvasObject, "Panel", 20, 20, 300, 116);
        Picture(panel, "ui/panel", ImageType.Sliced, new Color(1f, 1f, 1f, 0.92f));

        var heart = Box(runtime, panel, "Heart", 18, 16, 40, 40);
        Picture(heart, "heart", ImageType.Simple, Color.White);
        var barBack = Box(runtime, panel, "Health", 70, 26, 210, 20);
        Picture(barBack, "", ImageType.Simple, new Color(0.1f, 0.08f, 0.14f, 0.9f));
        // Inset by 3 on each side of the bar's back: 210 − 6 = 204 wide and 20 − 6 = 14 high.
        // Change the two boxes together.
        var bar = Box(runtime, barBack, "Fill", 3, 3, 204, 14);
        var fill = Picture(bar, "", ImageType.Filled, ColorText.Hex("#d63a3a"));
        fill.fillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.7f;

        var coin = Box(runtime, panel, "Coin", 18, 64, 40, 40);
        Picture(coin, "coin", ImageType.Simple, Color.White);
        var coins = Box(runtime, panel, "Coins", 70, 70, 210, 30);
        var label = coins.AddComponent<Label>();
        label.text = "Monedas: 120 · Pièces";
        label.fontSize = 20;
        label.alignment = TextAlignment.MiddleLeft;
        label.color = ColorText.Hex("#ffe08a");

        var grenade = Box(runtime, canvasObject, "Grenade", 1180, 20, 80, 80);
        Picture(grenade, "ui/icon/grenade", ImageType.Simple, new Color(1f, 1f, 1f, 0.35f));
        var cooldown = Box(runtime, grenade, "Ready", 0, 0, 80, 80);
        // The same icon at full strength over the faint copy, in a box of the same size, so the
        // growing sweep seems to light the icon up.
        var sweep = Picture(cooldown, "ui/icon/grenade", ImageType.Filled, Color.White);
        sweep.fillMethod = FillMethod.Radial360;
        sweep.FillAmount = 0.65f;
        cooldown.AddComponent<CoolingDown>().image = sweep;

        var button = Box(runtime, canvasObject, "Pause", 1080, 620, 180, 70);
        Picture(button, "ui/button", ImageType.Sliced, Color.White);
        button.AddComponent<Button>();
        var caption = Box(runtime, button, "Caption", 0, 0, 180, 66);
        var text = caption.AddComponent<Label>();
        text.text = "Pausa";
        text.fontSize = 30;
        text.alignment = TextAlignment.MiddleCenter;
        text.color = ColorText.Hex("#3b2410");

        canvasObject.AddComponent<DemoOverlay>();
    }

    /// <summary>
    /// With both anchors at one point, sizeDelta is the box's whole size rather than a margin
    /// around a stretched one. The zero pivot makes x and y the distance between the box's corner
    /// and the same corner of its parent, so children are placed relative to their own panel.
    /// </summary>
    private static GameObject Box(Runtime runtime, GameObject parent, string name, float x, float y, float width, float height)
    {
        var obj = runtime.CreateObject(name, parent.Transform);
        var rect = obj.AddComponent<RectWidget>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(x, y);
        rect.sizeDelta = new Vector2(width, height);
        return obj;
    }

    private static Image Picture(GameObject obj, string sprite, ImageType type, Color color)
    {
        var image = obj.AddComponent<Image>();
        image.sprite = sprite;
        image.type = type;
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>Sweeps a radial fill round and round, as a grenade's wait between throws would.</summary>
    public sealed class CoolingDown : Behaviour
    {
        public Image? image;
        /// <summary>
        /// Time for one full sweep. Update divides by it, so it must stay above zero.
        /// </summary>
        public float seconds = 3f;

        protected override void Update()
        {
            if (image is not null)
            {
                // The remainder carries the overshoot into the next round. At 60 frames a second
                // and 3 seconds a step is about 0.0056, so 0.998 becomes about 0.0036 instead of
                // restarting at 0. From the HUD's 0.65 the first wrap comes after 0.35 × 3 = 1.05
                // seconds.
                image.FillAmount = (image.FillAmount + (Time.DeltaTime / seconds)) % 1f;
            }
        }
    }

    /// <summary>An immediate-mode label drawn each frame, as the developer panels do.</summary>
    public sealed class DemoOverlay : Behaviour
    {
        private const string Caption = "Hollowtide · démo ¿listo? Ação!";

        protected override void LateUpdate() =>
            Runtime.Overlay().Label(new Rect(20, 680, 600, 24), Caption, new Color(1f, 1f, 1f, 0.8f), 20);
    }

    /// <summary>The game's own clips and controllers, when the content folder has them.</summary>
    private static bool LoadGameAnimations(Runtime runtime)
    {
        // No content root or no animations folder is an ordinary case and passes without a log
        // entry.
        if (ContentPaths.Find() is not { } root || !Directory.Exists(Path.Combine(root, "animations")))
        {
            return false;
        }

        var errors = new ContentErrors();
        AnimationLibrary.LoadInto(runtime, Path.Combine(root, "animations"), errors);
        foreach (var error in errors.All)
        {
            runtime.Log.Warning($"Demo: {error}");
        }

        // Both controllers must be present, as Build uses one answer for both walkers: if either
        // is missing, both use the demo's controllers. Errors logged above do not by themselves
        // make this false.
        return runtime.Resources.Load<AnimatorController>("soldier") is not null && runtime.Resources.Load<AnimatorController>("zombie") is not null;
    }

    /// <summary>The game's synthesised sounds, when the content folder has them.</summary>
    private static bool LoadGameSounds(Runtime runtime)
    {
        if (ContentPaths.Find() is not { } root || !Directory.Exists(Path.Combine(root, "sounds")))
        {
            return false;
        }

        var errors = new ContentErrors();
        // Takes the content root, unlike the animation library above, which is given its own
        // subfolder.
        SoundLibrary.LoadInto(runtime.Resources, root, errors);
        foreach (var error in errors.All)
        {
            runtime.Log.Warning($"Demo: {error}");
        }

        // The answer rests on the rifle shot alone; Build uses it to decide on the music as well.
        return runtime.Resources.Load<AudioClip>("rifle_shot") is not null;
    }

    /// <summary>
    /// Sets up an emitter that releases nothing by itself: it does not start on waking, does not
    /// loop and has a rate of zero. Particles come only from Firing's call to Emit.
    /// </summary>
    private static ParticleSystem Sparks(GameObject muzzle)
    {
        var sparks = muzzle.AddComponent<ParticleSystem>();
        sparks.playOnAwake = false;
        sparks.looping = false;
        sparks.rateOverTime = 0f;
        // Sparks already in the air keep their own course in the world while the gun swings and
        // the soldier walks on.
        sparks.simulationSpace = SimulationSpace.World;
        sparks.shape = EmissionShape.Cone;
        sparks.shapeRotation = -90f;
        sparks.shapeAngle = 18f;
        sparks.startSpeed = new FloatRange(2.5f, 6f);
        sparks.startLifetime = new FloatRange(0.15f, 0.4f);
        sparks.startSize = new FloatRange(0.04f, 0.09f);
        sparks.startColor = new ColorRange(new Vector4(1f, 0.95f, 0.6f, 1f), new Vector4(1f, 0.7f, 0.2f, 1f));
        // Alpha ends at 0, so a spark fades out instead of vanishing at the end of its life.
        sparks.colorOverLifetime = new ColorOverLife(Vector4.One, new Vector4(1f, 0.4f, 0.1f, 0f));
        sparks.gravityModifier = 0.6f;
        sparks.collideWithFloor = true;
        sparks.floorHeight = 0f;
        // Ample for the bursts used here: 16 sparks live at most 0.4 seconds and the next burst
        // comes 1.3 seconds later, so bursts do not overlap. A shorter interval or a bigger burst
        // needs this checked again.
        sparks.maxParticles = 64;
        var renderer = muzzle.AddComponent<ParticleRenderer>();
        renderer.sortingLayerName = "Effects";
        return sparks;
    }

    /// <summary>
    /// Sets up a steady stream, in contrast to the sparks: the rate is above zero and nothing turns
    /// off starting or looping.
    /// </summary>
    private static void Embers(Runtime runtime)
    {
        var obj = runtime.CreateObject("Embers");
        obj.Transform.Position = new Vector3(4.5f, 0.1f, 0f);
        var embers = obj.AddComponent<ParticleSystem>();
        embers.shape = EmissionShape.Cone;
        embers.shapeRadius = 0.6f;
        embers.shapeAngle = 12f;
        embers.rateOverTime = 14f;
        embers.startSpeed = new FloatRange(0.4f, 1.1f);
        embers.startLifetime = new FloatRange(1.5f, 3f);
        embers.startSize = new FloatRange(0.05f, 0.12f);
        embers.startColor = new ColorRange(new Vector4(1f, 0.55f, 0.15f, 0.9f), new Vector4(1f, 0.8f, 0.3f, 0.9f));
        embers.colorOverLifetime = new ColorOverLife(Vector4.One, new Vector4(0.8f, 0.2f, 0.1f, 0f));
        embers.sizeOverLifetime = new SizeOverLife(1f, 0.3f);
        // A slightly negative pull speeds the embers upwards, where the sparks' positive one
        // brings them down to the floor.
        embers.gravityModifier = -0.02f;
        embers.simulationSpace = SimulationSpace.World;
        // At 14 a second and at most 3 seconds of life about 42 embers are alive at once, so the
        // cap is not what limits the stream.
        embers.maxParticles = 80;
        var renderer = obj.AddComponent<ParticleRenderer>();
        renderer.sortingLayerName = "Effects";
    }

    /// <summary>
    /// Settles the sorting layers from the first source there is: settings the game has already
    /// registered are left alone, then the content folder's are registered, and without a folder a
    /// fixed list is set directly.
    /// </summary>
    private static void UseProjectLayers(Runtime runtime)
    {
        if (runtime.Resources.Load<ProjectSettings>(ProjectSettings.ResourceName) is not null)
        {
            return;
        }

        if (ContentPaths.Find() is { } root)
        {
            var errors = new ContentErrors();
            var project = ProjectSettings.Load(root, errors);
            runtime.Resources.Add(ProjectSettings.ResourceName, project);
        }
        else
        {
            // This list must hold the names the scene's renderers ask for: Background, Characters,
            // Effects and Foreground.
            runtime.Rendering().SortingLayers.Set(["Background", "Default", "Characters", "Effects", "Foreground", "UI"]);
        }
    }

    /// <summary>Adds the demo's walk clips and their controllers ("demo_soldier", "demo_zombie") to the resources.</summary>
    public static void RegisterClips(Runtime runtime)
    {
        // Needs no content folder, as the JSON is embedded. Errors are only logged, and whatever
        // the library holds after parsing is still registered.
        var errors = new ContentErrors();
        var library = AnimationLibrary.Parse([("demo.json", Clips)], errors);
        foreach (var error in errors.All)
        {
            runtime.Log.Error(error.ToString());
        }

        library.RegisterInto(runtime.Resources);
    }

    /// <summary>
    /// Adds one strip of background that repeats sideways and scrolls. The picture's name serves as
    /// both the sprite's key and the object's name, and a missing sprite costs only this layer.
    /// </summary>
    private static void Layer(Runtime runtime, string picture, float y, int order, float speed, bool foreground = false)
    {
        var sprite = runtime.Resources.Load<Sprite>(picture);
        if (sprite is null)
        {
            runtime.Log.Warning($"Demo: no sprite '{picture}'; that layer is left out.");
            return;
        }

        var obj = runtime.CreateObject(picture);
        obj.Transform.Position = new Vector3(0f, y, 0f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingLayerName = foreground ? "Foreground" : "Background";
        renderer.sortingOrder = order;
        // Tiling repeats the picture across the 20 units set below, while the height stays that of
        // a single picture. ScrollingLayer relies on this repetition when it shifts the texture.
        renderer.drawMode = SpriteDrawMode.Tiled;
        // Wider than the widest view, so its ends never show.
        renderer.size = new Vector2(20f, sprite.Size.Y);
        obj.AddComponent<ScrollingLayer>().speed = speed;
    }

    /// <summary>
    /// Puts one animated, pacing figure on the ground line. Returns null when the art has no such
    /// rig, which Build must allow for before attaching the gun's effects.
    /// </summary>
    private static GameObject? Walker(Runtime runtime, ArtLibrary art, string rig, string controller, float x, float speed, bool faceLeft, int orderOffset)
    {
        if (art.Rig(rig) is not { } skeleton)
        {
            runtime.Log.Warning($"Demo: no rig '{rig}'; it is left out.");
            return null;
        }

        // The rig is built as a prototype, with sprites found by name through the method passed
        // in, and the scene gets an instance of it. The animator and the pacing are added to that
        // instance, not to the prototype.
        var prototype = RigObjects.Build(skeleton, runtime.Resources.Load<Sprite>, "Characters", orderOffset);
        var obj = runtime.Instantiate(prototype, new Vector3(x, 0f, 0f), Quaternion.Identity);
        var animator = obj.AddComponent<Animator>();
        animator.controller = runtime.Resources.Load<AnimatorController>(controller);
        // The game's controllers walk while their "speed" is up; the demo's own have walking only.
        animator.SetFloat("speed", speed);
        // The same speed feeds the animator and the movement. It stays positive, as the direction
        // is held separately by Face.
        var walk = obj.AddComponent<Pacing>();
        walk.speed = speed;
        walk.Face(faceLeft ? -1f : 1f);
        return obj;
    }

    /// <summary>Fires every couple of seconds: the shoot trigger for the clip, and a burst of sparks at the muzzle.</summary>
    public sealed class Firing : Behaviour
    {
        /// <summary>
        /// This and the two fields below may stay null; Update then skips the sparks or the sound.
        /// </summary>
        public ParticleSystem? sparks;
        public AudioSource? voice;
        public AudioClip? shot;
        public float interval = 1.3f;

        /// <summary>
        /// Seconds left until the next shot: the first comes after 0.4, later ones after the
        /// interval.
        /// </summary>
        private float _wait = 0.4f;
        private Animator? _animator;

        protected override void Awake() => _animator = GetComponent<Animator>();

        protected override void Update()
        {
            _wait -= Time.DeltaTime;
            if (_wait > 0f)
            {
                return;
            }

            // Set afresh rather than added to, so time overrun is dropped: a frame that lasts
            // several intervals still fires once.
            _wait = interval;
            // Only the game's own controller is sent the trigger; "demo_soldier" has a single Walk
            // state, so there the shot is just sparks and sound.
            if (_animator?.controller?.Name == "soldier")
            {
                _animator.SetTrigger("shoot");
            }

            sparks?.Emit(16);
            voice?.PlayOneShot(shot, 0.6f);
        }
    }

    /// <summary>Scrolls a repeating layer's picture sideways, as if the camera travelled.</summary>
    public sealed class ScrollingLayer : Behaviour
    {
        /// <summary>Pictures per second.</summary>
        public float speed;

        private SpriteRenderer? _renderer;

        protected override void Awake() => _renderer = GetComponent<SpriteRenderer>();

        protected override void Update()
        {
            if (_renderer is not null)
            {
                var offset = _renderer.textureOffset;
                // A shift of one whole picture looks the same as none, so wrapping at 1 is
                // invisible and keeps the number small. The ground at 0.25 wraps every 4 seconds,
                // the sky at 0.004 every 250.
                offset.X = (offset.X + (speed * Time.DeltaTime)) % 1f;
                _renderer.textureOffset = offset;
            }
        }
    }

    /// <summary>Walks between two x positions and turns round at each (a half turn about the vertical axis).</summary>
    public sealed class Pacing : Behaviour
    {
        public float speed = 1f;
        /// <summary>
        /// The limits lie just beyond the edges of a 16:9 view, which is 6.4 units to each side, so
        /// a walker turns with its centre slightly outside the picture.
        /// </summary>
        public float minX = -6.5f;
        public float maxX = 6.5f;

        /// <summary>
        /// Holds 1 or −1 and must agree with the rotation, so it is changed only through Face,
        /// which sets both.
        /// </summary>
        private float _direction = 1f;

        /// <summary>1 walks right; −1 walks left, turned half round about the vertical axis.</summary>
        public void Face(float direction)
        {
            // Only the sign counts, and zero is taken as right.
            _direction = direction < 0 ? -1f : 1f;
            Transform.Rotation = _direction > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }

        protected override void Update()
        {
            var p = Transform.Position;
            p.X += _direction * speed * Time.DeltaTime;
            // The position is not clamped, so a walker can still be past the limit on the frame
            // after turning. With a step of 0.02, 6.49 goes to 6.51 and turns; a shorter next step
            // of 0.005 leaves it at 6.505. Testing the direction as well keeps it walking back
            // instead of turning again each frame.
            if ((p.X > maxX && _direction > 0) || (p.X < minX && _direction < 0))
            {
                Face(-_direction);
            }

            // The vector read above is a copy, so the step takes effect only when it is written
            // back.
            Transform.Position = p;
        }
    }
}
