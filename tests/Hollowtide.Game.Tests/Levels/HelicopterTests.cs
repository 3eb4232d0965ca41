/*
 * Checks the helicopter that ends a level: its rotor sound, the screen pointers towards it, the
 * rocket salvo, and the boarding that leads to victory. Open builds a playing level with the
 * player 10 units away and returns a Pad, through which tests let the player arrive, count strikes
 * and time the win. Strikes are counted from the warnings of a rocket manager that has no rocket
 * template, and the win is noticed by VictoryProbe, which is registered as a listener with the
 * game manager. Arrivals call the trigger handler directly, so no collision has to be played out.
 */
using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Player;
using Hollowtide.Game.Tests.Player;

namespace Hollowtide.Game.Tests.Levels;

public sealed class HelicopterTests
{
    private const string NothingFired = "no rocket template is set; nothing fired.";

    private sealed record Pad(PlayerRig Rig, HellicopterFinishPoint Helicopter, Collider2D PlayerBody)
    {
        public GameFixture Game => Rig.Game;

        /// <summary>
        /// Compares only the end of each warning, so whatever comes before the message does not
        /// matter. One warning stands for one strike.
        /// </summary>
        public int Rockets => Game.LogLines.Warnings.Count(w => w.EndsWith(NothingFired, StringComparison.Ordinal));

        public void PlayerArrives() => Helicopter.OnTriggerEnter2D(PlayerBody);

        /// <summary>Seconds until the level is won, stepping frame by frame; infinity if not within the limit.</summary>
        public double SecondsToVictory(double limit = 10)
        {
            // Single throws unless exactly one probe exists, so a level set up without one fails
            // here instead of running to the limit.
            var listener = Game.Runtime.FindObjectsOfType<VictoryProbe>().Single();
            var start = Game.Runtime.Time.Time;
            while (!listener.won && Game.Runtime.Time.Time - start < limit)
            {
                Game.Step();
            }

            // Infinity lies outside every expected range, so a win that never comes fails the
            // assertion rather than looping on.
            return listener.won ? Game.Runtime.Time.Time - start : double.PositiveInfinity;
        }
    }

    /// <summary>A playing level with the player at x 0, a rocket manager without rockets (each strike logs) and the helicopter at x 10.</summary>
    private static Pad Open(bool withRotor = false)
    {
        var rig = PlayerRig.Create();
        var game = rig.Game;
        // The audio system goes in before the helicopter is spawned, so it is there when the
        // helicopter starts its sound. Tests without the rotor have neither system nor clip.
        if (withRotor)
        {
            AudioSystem.Install(game.Runtime);
        }

        game.Spawn<RocketManager>("Rockets");
        game.Spawn<VictoryProbe>("Victory");
        rig.Manager.AddListener(game.Runtime.FindObjectsOfType<VictoryProbe>().Single());
        var sign = game.Runtime.CreateObject("Sign");
        var helicopter = game.Spawn<HellicopterFinishPoint>("Helicopter", h =>
        {
            h.sign = sign;
            h.soundFX = withRotor ? new AudioClip("rotor", new float[44100]) : null;
            h.Transform.Position = new Vector3(10f, 0f, 0f);
            var area = h.GameObject.AddComponent<BoxCollider2D>();
            area.IsTrigger = true;
            h.reachArea = area;
        });
        // Uses the player's own collider if there is one, since the trigger handler has to
        // recognise the player by the collider passed in.
        var body = rig.Player.GetComponent<Collider2D>() ?? rig.Player.GameObject.AddComponent<BoxCollider2D>();
        rig.Step();
        return new Pad(rig, helicopter, body);
    }

    [Fact]
    public void The_rotor_keeps_sounding_long_past_the_length_of_its_clip()
    {
        var rig = PlayerRig.Create();
        Hollowtide.Engine.Audio.AudioSystem.Install(rig.Game.Runtime);
        // 200 samples at 1000 a second last 0.2 s, so after 2 s only a looping sound can still be
        // playing.
        var rotor = new Hollowtide.Engine.Audio.AudioClip("rotor", new float[200], sampleRate: 1000);
        var helicopter = rig.Game.Spawn<HellicopterFinishPoint>("Helicopter", h => (h.soundFX, h.Transform.Position) = (rotor, new Vector3(3f, 0f, 0f)));

        rig.Seconds(2);

        Assert.True(helicopter.audioSource!.IsPlaying);
    }

    /// <summary>
    /// Both limits belong to the nearer band: 8 still gives 0.8 and 15 still gives 0.3. Beyond 15,
    /// or with sound off at any distance, the rotor is silent.
    /// </summary>
    [Theory]
    [InlineData(8f, true, 0.8f)]
    [InlineData(8.5f, true, 0.3f)]
    [InlineData(15f, true, 0.3f)]
    [InlineData(15.5f, true, 0f)]
    [InlineData(2f, false, 0f)]
    public void RotorVolumeFollowsTheDistance(float distance, bool soundOn, float volume) =>
        Assert.Equal(volume, HellicopterFinishPoint.RotorVolume(distance, soundOn));

    /// <summary>
    /// A pointer needs a helicopter that is showing and far from the camera. At x 20 it is 16 units
    /// from a camera at 4 and the right pointer shows, but only 4 units from a camera at 16 and
    /// none does. At x -10 it lies to the left.
    /// </summary>
    [Theory]
    [InlineData(true, 20f, 2f, 4f, false, true)]
    [InlineData(true, 20f, 2f, 16f, false, false)]
    [InlineData(true, -10f, 2f, 4f, true, false)]
    [InlineData(false, 20f, 2f, 4f, false, false)]
    public void PointersShowTheWayToAFarHelicopter(bool showing, float heliX, float playerX, float cameraX, bool left, bool right) =>
        Assert.Equal((left, right), HelicopterUI.Pointers(showing, heliX, playerX, cameraX));

    [Fact]
    public void TheRotorSwellsWithTheDistanceAndFadesOutAsTheHelicopterLeaves()
    {
        var pad = Open(withRotor: true);
        var rotor = pad.Helicopter.audioSource!;
        // The largest rise one frame may bring, at 60 frames a second.
        var maxStep = HellicopterFinishPoint.RotorRampPerSecond / 60f;
        var volumes = new List<float>();
        for (var frame = 0; frame < 60; frame++)
        {
            pad.Game.Step();
            volumes.Add(rotor.volume);
        }

        // From silence to the far volume (the player is 10 away) in steps, not at once.
        Assert.Equal(HellicopterFinishPoint.FarVolume, volumes[^1], 3);
        // Pairs each volume with the next one, so the differences are the rises per frame; the
        // small tolerance allows for float rounding.
        Assert.True(volumes.Zip(volumes.Skip(1), (a, b) => b - a).All(d => d <= maxStep + 1e-5f), "the rotor jumped");
        Assert.True(volumes[0] < HellicopterFinishPoint.FarVolume / 2);

        pad.PlayerArrives();
        var fading = new List<float>();
        for (var frame = 0; frame < 60 * 5; frame++)
        {
            pad.Game.Step();
            fading.Add(rotor.volume);
        }

        Assert.Equal(0f, fading[^1]);
        // Over the fly-away's two seconds, never more than a frame's share at once.
        var fadeStep = HellicopterFinishPoint.FarVolume / (HellicopterFinishPoint.FlyAwayFadeSeconds * 60f);
        Assert.True(fading.Zip(fading.Skip(1), (a, b) => a - b).All(d => d <= fadeStep + 1e-4f), "the rotor cut off");
    }

    [Fact]
    public void TheSalvoIsThreeStrikesTwoTenthsApartAndFiresOnce()
    {
        var pad = Open();
        // Hiding switches the reach area off and showing switches it on again. The second Show
        // must not begin another salvo.
        pad.Helicopter.Hide();
        Assert.False(pad.Helicopter.reachArea!.Enabled);
        pad.Helicopter.Show();
        pad.Helicopter.Show();
        Assert.True(pad.Helicopter.reachArea.Enabled);
        Assert.Equal(1, pad.Rockets);
        // The first strike comes with Show, the others at 0.2 and 0.4 s. The checks fall between
        // them, at 0.15, 0.25 and 0.45 s.
        pad.Rig.Seconds(0.15);
        Assert.Equal(1, pad.Rockets);
        pad.Rig.Seconds(0.1);
        Assert.Equal(2, pad.Rockets);
        pad.Rig.Seconds(0.2);
        Assert.Equal(3, pad.Rockets);

        // Neither showing again nor the player's arrival may repeat a salvo that has been fired.
        pad.Helicopter.Hide();
        pad.Helicopter.Show();
        pad.PlayerArrives();
        pad.Rig.Seconds(1);
        Assert.Equal(3, pad.Rockets);
    }

    [Fact]
    public void WithoutAFollowerTheLevelIsWonTwoSecondsAfterTheArrival()
    {
        var pad = Open();
        pad.PlayerArrives();

        // Success and the player's disappearance come at once with the arrival; only the
        // listeners' call waits for the flight.
        Assert.Equal(GameState.Success, pad.Rig.Manager.State);
        Assert.False(pad.Rig.Player.GameObject.ActiveSelf);
        Assert.Equal(2.0, pad.SecondsToVictory(), 1);
        Assert.Equal(3, pad.Rockets);
    }

    [Fact]
    public void AFollowerBoardsFirstAndTheWinComesTwoSecondsLater()
    {
        var pad = Open();
        var follower = pad.Game.Spawn<BabeFollower>("Follower", f => f.Transform.Position = new Vector3(10f, 9.5f, 0f));
        pad.Rig.Step();

        // Touching the area before the player arrives takes nobody aboard.
        pad.Helicopter.OnTriggerEnter2D(follower.GameObject.AddComponent<BoxCollider2D>());
        Assert.True(follower.GameObject.ActiveSelf);

        // Puts the follower back at its starting height, so the distance it has to cover is known
        // whatever the frame before did.
        follower.Transform.Position = new Vector3(10f, 9.5f, 0f);
        pad.PlayerArrives();

        // Ten units at ten a second, then two seconds of flight.
        Assert.InRange(pad.SecondsToVictory(), 2.8, 3.1);
        Assert.False(follower.GameObject.ActiveSelf);
    }

    [Fact]
    public void AFollowerTouchingTheAreaDuringTheExtractionGoesAboardAtOnce()
    {
        var pad = Open();
        // 40 units away, it could not get to the helicopter by itself in the half second before it
        // touches the area.
        var follower = pad.Game.Spawn<BabeFollower>("Follower", f => (f.Transform.Position, f.moveSpeed) = (new Vector3(-30f, 0f, 0f), 1f));
        var body = follower.GameObject.AddComponent<BoxCollider2D>();
        pad.PlayerArrives();
        pad.Rig.Seconds(0.5);
        pad.Helicopter.OnTriggerEnter2D(body);

        Assert.False(follower.GameObject.ActiveSelf);
        // The two seconds count from the boarding, not from the player's arrival half a second
        // earlier.
        Assert.InRange(pad.SecondsToVictory(), 1.9, 2.1);
    }
}

/// <summary>Notes the level's success.</summary>
public sealed class VictoryProbe : Behaviour, IListener
{
    /// <summary>
    /// Set by the first success call and never cleared, so it can be read any number of frames
    /// later.
    /// </summary>
    [RuntimeState]
    public bool won;

    public void ISuccess() => won = true;

    /// <summary>
    /// This and the callbacks below are empty because the probe cares only about the win.
    /// </summary>
    public void IPlay()
    {
    }

    public void IPause()
    {
    }

    public void IUnPause()
    {
    }

    public void IGameOver()
    {
    }

    public void IOnRespawn()
    {
    }

    public void IOnStopMovingOn()
    {
    }

    public void IOnStopMovingOff()
    {
    }
}
