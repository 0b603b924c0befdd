/*
 * Checks the stalker's speech, line pools, face, walking, death and its jumps to opened doors.
 * Most tests build a StalkerFixture, whose self-firing pools are emptied, and refill or tune just
 * what they need. Speech is followed through the start and end events gathered by Listen, with
 * silent synthesisers in two tests to control the voices or count the requests. Time moves only
 * when a test runs frames or seconds, so a check placed straight after a call sees its immediate
 * effect. The door jump needs real rooms and so uses the dungeon fixture.
 */
namespace Game.Tests.Enemies;

/// <summary>A synthesiser with chosen voices that says nothing for a fixed time (0 voices: none at all).</summary>
internal sealed class VoiceList(params string[] names) : ISpeechSynthesizer
{
    private readonly SpeechVoice[] _voices = names.Select(n => new SpeechVoice(n, "en")).ToArray();
    public IReadOnlyList<SpeechVoice> Voices => _voices;
    /// <summary>
    /// Whatever the text, the result is 4000 samples at 8000 a second, half a second of silence,
    /// with one word spanning it; the length is at least 1 so that an empty part still has a word.
    /// </summary>
    public SpeechAudio Synthesize(string text, SpeechVoice voice, float rate, float pitch) =>
        new(new float[4000], 8000, [new SpeechWord(0, 0, Math.Max(1, text.Length))]);
}

/// <summary>Silence, counting what it is asked to say.</summary>
internal sealed class CountingVoice : ISpeechSynthesizer
{
    private readonly TimedSilence _silence = new();
    /// <summary>
    /// Grows by one with each synthesis request, so an unchanged count proves that speech came from
    /// audio prepared earlier.
    /// </summary>
    public readonly List<string> Said = new();
    public IReadOnlyList<SpeechVoice> Voices => _silence.Voices;
    public SpeechAudio Synthesize(string text, SpeechVoice voice, float rate, float pitch)
    {
        Said.Add(text);
        return _silence.Synthesize(text, voice, rate, pitch);
    }
}

public sealed class StalkerTests
{
    /// <summary>
    /// Call it before Speak: the first start event is raised inside that call and would otherwise
    /// be missed. The lists keep filling as frames run.
    /// </summary>
    private static (List<string> Starts, List<string> Ends) Listen(Stalker s)
    {
        var starts = new List<string>();
        var ends = new List<string>();
        s.OnSpeakStart += t => starts.Add(t);
        s.OnSpeakEnd += t => ends.Add(t);
        return (starts, ends);
    }

    /// <summary>
    /// Tabs separate the parts. Two tabs in a row make an empty part, which still gets its own
    /// start event.
    /// </summary>
    [Theory]
    [InlineData("One line", new[] { "One line" })]
    [InlineData("First part\tsecond part", new[] { "First part", "second part" })]
    [InlineData("a\t\tc", new[] { "a", "", "c" })]
    public void An_utterance_is_said_part_by_part_with_one_start_each_and_one_end(string text, string[] parts)
    {
        using var f = new StalkerFixture();
        var (starts, ends) = Listen(f.Stalker);
        f.Stalker.Speak(text, false);
        Assert.True(f.Stalker.Talking);
        f.Game.Seconds(15);
        Assert.Equal(parts, starts);
        // The end event comes once for the whole utterance and carries an empty text, not the last
        // part.
        Assert.Equal([""], ends);
        Assert.False(f.Stalker.Talking);
        // Counts utterances, not parts.
        Assert.Equal(1, f.Host.Counters.Get("stalkerLines"));
    }

    [Fact]
    public void A_line_while_talking_waits_unless_forced_and_a_hidden_stalker_says_nothing()
    {
        using var f = new StalkerFixture();
        var (starts, _) = Listen(f.Stalker);
        f.Stalker.Speak("first", false);
        f.Stalker.Speak("ignored", false);
        f.Stalker.Speak("forced", true);
        // The forced line cuts in at once. The unforced one is dropped, not queued: it is still
        // missing from the list five seconds later.
        Assert.Equal(["first", "forced"], starts);
        f.Game.Seconds(5);
        // Hides the stalker, and then even a forced line raises no start.
        f.Stalker.PlayerAttacked();
        f.Stalker.Speak("hidden", true);
        Assert.Equal(["first", "forced"], starts);
    }

    [Fact]
    public void A_flicker_while_talking_marks_the_scary_line_which_follows_the_utterance_forced()
    {
        using var f = new StalkerFixture();
        // A chance of 1 makes the flicker's reaction certain.
        f.Stalker._scaryEmoteChance = 1f;
        var (starts, ends) = Listen(f.Stalker);
        f.Stalker.Speak("I am talking\tstill talking", false);
        f.Stalker.LightsFlicker(true);
        // The face turns scary at once while the line is held back until the utterance ends, so
        // there is still a single start here.
        Assert.True(f.Stalker.ScaryLinePending);
        Assert.True(f.Stalker.ScaryMode);
        Assert.Single(starts);
        f.Game.Seconds(6);
        // the two parts, then the scary line's first part straight after the end
        var scary = f.Stalker._scaryLines.Lines.Select(l => l.Split('\t')[0]).ToHashSet();
        Assert.Equal(["I am talking", "still talking"], starts.Take(2));
        Assert.True(starts.Count >= 3 && scary.Contains(starts[2]), string.Join(" | ", starts));
        Assert.False(f.Stalker.ScaryLinePending);
        Assert.NotEmpty(ends);
        // a second flicker during the spell changes nothing
        f.Stalker.LightsFlicker(true);
        Assert.False(f.Stalker.ScaryLinePending);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scary_lines_begun_on_a_flicker_are_said_from_what_was_prepared_at_the_start(bool talking)
    {
        var voice = new CountingVoice();
        using var f = new StalkerFixture(voice: voice);
        f.Stalker._scaryEmoteChance = 1f;
        var (starts, _) = Listen(f.Stalker);
        f.Game.Seconds(3); // past the scary pool's cooldown
        // The talking line itself is not one of the stalker's: it is the only thing synthesised now.
        if (talking) f.Stalker.Speak("I am talking", false);
        // Counted after the talking line was requested, so that line is included and a further
        // request shows up as a difference.
        int prepared = voice.Said.Count;
        f.Stalker.LightsFlicker(true);
        f.Game.Seconds(8);
        // A start event carries one part, so lines are recognised by the text before their first
        // tab.
        var scary = f.Stalker._scaryLines.Lines.Select(l => l.Split('\t')[0]).ToHashSet();
        Assert.Contains(starts, scary.Contains);
        Assert.Equal(prepared, voice.Said.Count);
    }

    /// <summary>
    /// With no listed voice the first is taken and nothing is checked. In the second row x comes
    /// first but is passed over, the three others are checked, and the en-us one wins. An empty
    /// list gives no voice.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Voice A", "Voice B" }, "Voice A", 0)]
    [InlineData(new[] { "x", "en-gb-x-rjs-local", "en-us-x-iom-local", "en-au-x-aud-local" }, "en-us-x-iom-local", 3)]
    [InlineData(new string[0], null, 0)]
    public void The_voice_is_the_best_listed_one_else_the_first_and_with_none_nothing_is_said(string[] voices, string? chosen, int checks)
    {
        using var f = new StalkerFixture();
        // Swapped in after the stalker has started, so the voice must be chosen from the list
        // present when the line is spoken.
        f.Host.Service<TextToSpeech>().Synthesizer = new VoiceList(voices);
        var (starts, ends) = Listen(f.Stalker);
        f.Stalker.Speak("Hello", false);
        Assert.Equal(chosen, f.Stalker.Voice?.Name);
        Assert.Equal(checks, f.Host.Console.Entries.Count(e => e.Message.StartsWith("Checking", StringComparison.Ordinal)));
        if (chosen == "en-us-x-iom-local")
            Assert.True(f.Host.Console.Contains("New best: 1, en-us-x-iom-local"));
        f.Game.Seconds(2);
        Assert.Equal(chosen is null ? 0 : 1, starts.Count);
        Assert.Equal(chosen is null ? 0 : 1, ends.Count);
        // With no voice the stalker must not be left talking, or later unforced lines would be
        // dropped.
        Assert.False(f.Stalker.Talking);
    }

    [Fact]
    public void A_pool_without_a_file_never_speaks()
    {
        using var f = new StalkerFixture();
        // A chance of 1 and no cooldown leave the lack of lines as the one thing that can keep the
        // pool silent.
        var pool = new SpeakLines(null, chances: 1f, cooldown: 0f);
        pool.Init();
        f.Game.Seconds(2);
        Assert.False(pool.GetRandom(out var text));
        Assert.Equal("", text);
        Assert.Empty(pool.Lines);
    }

    [Theory]
    // (seconds since the last attempt at each ask, cooldown 1 s, chance 0): attempts restart the cooldown, spoken or not
    [InlineData(new[] { 0.5f, 0.7f, 0.6f, 1.1f }, new[] { false, true, false, true })]
    [InlineData(new[] { 1.2f, 0.9f, 0.2f }, new[] { true, false, true })]
    public void The_cooldown_restarts_with_every_attempt_past_it(float[] waits, bool[] attempted)
    {
        using var f = new StalkerFixture();
        // The newline at the end must not add an empty third line. A chance of 0 makes each ask
        // fail, so an attempt shows only in the changed time.
        var pool = new SpeakLines(new LineFile("test", "one\ntwo\n"), chances: 0f, cooldown: 1f);
        pool.Init();
        Assert.Equal(["one", "two"], pool.Lines);
        // Starts the cooldown now, so that the first wait is measured from zero.
        pool._lastSpeakTime = Time.TimeSinceLevelLoad;
        for (int i = 0; i < waits.Length; i++)
        {
            double before = pool._lastSpeakTime;
            // The waits add up until an attempt. In the first row 0.5 s is too short, 0.5 + 0.7 =
            // 1.2 s passes and restarts the cooldown, 0.6 s is too short again, and 0.6 + 1.1 =
            // 1.7 s passes.
            f.Game.Seconds(waits[i]);
            Assert.False(pool.GetRandom(out var text));
            Assert.Equal("", text);
            Assert.Equal(attempted[i], pool._lastSpeakTime != before);
        }
    }

    /// <summary>
    /// Loads a real pool that speaks whenever asked, apart from a short cooldown, to replace one
    /// the fixture emptied. Init comes before use because it fills the lines.
    /// </summary>
    private static SpeakLines Pool(string name)
    {
        var p = new SpeakLines(LineFile.Load(name), chances: 1f, cooldown: 0.2f);
        p.Init();
        return p;
    }

    [Theory]
    [InlineData(Player.weaponType.None, "player-stare")]
    [InlineData(Player.weaponType.Gun, "point-gun")]
    [InlineData(Player.weaponType.Melee, "point-melee")]
    public void Staring_for_two_seconds_brings_the_line_of_what_the_player_holds(Player.weaponType weapon, string pool)
    {
        using var f = new StalkerFixture(stalkerAt: new Vector3(0, 0, 1.6f));
        f.Player._weaponType = weapon;
        var lines = LineFile.Load(pool)!.Text.Split('\n').Select(l => l.Split('\t')[0]).ToHashSet();
        var (starts, _) = Listen(f.Stalker);
        // The three pools are all filled, so the line must come from the right one and not from
        // the only one with something to say.
        f.Stalker._playerStareLines = Pool("player-stare");
        f.Stalker._pointGunLines = Pool("point-gun");
        f.Stalker._pointMeleeLines = Pool("point-melee");
        // 1.8 s stays below the two-second stare and the further 0.5 s takes it to 2.3 s, past it.
        f.Game.Seconds(1.8f);
        Assert.Empty(starts);
        f.Game.Seconds(0.5f);
        Assert.Single(starts);
        Assert.Contains(starts[0], lines);
        // looking away re-arms the stare: two more seconds before the next stare line
        f.Face(180);
        f.Game.Seconds(6);
        f.Face(0);
        // Read after turning back, so lines said while the player looked away do not matter; 1.5 s
        // is again short of the two seconds.
        int before = starts.Count;
        f.Game.Seconds(1.5f);
        Assert.Equal(before, starts.Count);
    }

    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(4.0f, true)]
    public void Within_the_stop_distance_the_walk_stops(float distance, bool walking)
    {
        using var f = new StalkerFixture(stalkerAt: new Vector3(0, 0, distance));
        f.Stalker._stopDistance = 1.4f;
        f.Game.Frames(3);
        var animator = f.Stalker.GetComponentInChildren<Animator>()!;
        Assert.Equal(walking, animator.GetBool("Move"));
        var start = f.Stalker.Transform.Position;
        f.Game.Seconds(1);
        // The stalker faces the player at the origin from +z, so walking lowers its z; more than
        // 0.2 m in a second counts as walking.
        Assert.Equal(walking, f.Stalker.Transform.Position.Z < start.Z - 0.2f);
        Assert.InRange(f.Stalker.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void Out_of_sight_and_far_it_catches_up_right_behind_the_player()
    {
        using var f = new StalkerFixture(stalkerAt: new Vector3(0, 0, 12));
        // The player turns to −z, which puts the stalker 12 m behind his back.
        f.Face(180);
        f.Game.Frames(3);
        var p = f.Stalker.Transform.Position;
        // Behind the player is +z, so a small positive z means close at his back and not in front
        // of him.
        Assert.InRange(p.Z, 0.2f, 1.6f);
        Assert.InRange(MathF.Abs(p.X), 0f, 0.2f);
    }

    [Fact]
    public void Killed_it_falls_as_a_ragdoll_and_further_hits_run_the_death_again()
    {
        using var f = new StalkerFixture();
        var (starts, _) = Listen(f.Stalker);
        // Makes the hurt line certain, so the first hit must bring exactly one start.
        f.Stalker._hurtLines._chances = 1f;
        f.Stalker._hurtLines._cooldown = 0f;
        f.Stalker.Damage(1, f.Stalker.Transform.Position, 10);
        Assert.False(f.Stalker.Dead);
        Assert.Single(starts);
        f.Stalker.Damage(2, f.Stalker.Transform.Position, 10);
        Assert.True(f.Stalker.Dead);
        var body = f.Stalker.GetComponent<Rigidbody>()!;
        // Death swaps the physics: the main body becomes kinematic and loses its collider, while
        // the ragdoll's own body is set free to fall.
        Assert.True(body.IsKinematic);
        Assert.False(f.Stalker.GetComponent<Collider>()!.Enabled);
        Assert.False(f.Stalker.GetComponentInChildren<FaceEyes>(true)!.Enabled);
        Assert.False(f.Stalker.GetComponentInChildren<Ragdoll>(true)!.GetComponent<Rigidbody>()!.IsKinematic);
        f.Stalker.Damage(1, f.Stalker.Transform.Position, 10);
        // Health goes on falling with hits after death, here from 3 to 2, 0 and −1, but the death
        // is counted once.
        Assert.Equal(1, f.Host.Counters.Get("stalkerDeaths"));
        Assert.Equal(-1, f.Stalker.CurrentHealth);
    }

    [Fact]
    public void The_face_turns_scary_and_back_and_the_eyes_follow_and_blink()
    {
        // Standing 1.5 m to the side, the stalker has to turn its eyes to look at the player;
        // straight ahead they could stay at rest.
        using var f = new StalkerFixture(stalkerAt: new Vector3(1.5f, 0, 3));
        var eyes = f.Stalker.GetComponentInChildren<FaceEyes>()!;
        var face = f.Stalker.GetComponentInChildren<FaceExpression>(true)!;
        var eyeL = f.Stalker.Transform.FindDescendant("Eye_L")!;
        var rest = eyeL.LocalRotation;
        f.Game.Seconds(8);
        Assert.True(eyes.Blinks >= 1, "no blink in 8 s");
        Assert.True(Rot.Angle(rest, eyeL.LocalRotation) > 3f, "the eyes did not turn toward the player");
        f.Stalker.SwitchScaryMode(true);
        // The expression and the eyes take turns: entering the spell enables one and disables the
        // other in the same call.
        Assert.True(face.Enabled);
        Assert.False(eyes.Enabled);
        f.Game.Seconds(0.5f);
        Assert.Equal("Scary", face.Current);
        Assert.True(face.JawOpen > 20f);
        f.Stalker.SwitchScaryMode(false);
        f.Game.Seconds(0.5f);
        Assert.Equal("Normal", face.Current);
        Assert.True(face.JawOpen < 1f);
        // The way back takes longer: the normal face is reached first, and a while later the
        // expression switches itself off and the eyes resume.
        f.Game.Seconds(1f);
        Assert.False(face.Enabled);
        Assert.True(eyes.Enabled);
    }

    [Fact]
    public void The_jaw_opens_with_the_voice_level()
    {
        using var f = new StalkerFixture();
        var jaw = f.Stalker.Transform.FindDescendant("Jaw")!;
        var rest = jaw.LocalRotation;
        var source = f.Stalker._speakSource!;
        var loud = new float[8000];
        // A one-second tone played straight through the speaking source, so the jaw is shown to
        // follow the sound's level and not the speech events.
        for (int i = 0; i < loud.Length; i++) loud[i] = 0.3f * MathF.Sin(i * 0.3f);
        source.Clip = new AudioClip("tone", loud, 1, 8000);
        source.Play();
        f.Game.Frames(10);
        Assert.True(Rot.Angle(rest, jaw.LocalRotation) > 10f);
        source.Stop();
        // Half a second at 60 frames a second gives the jaw time to close again.
        f.Game.Frames(30);
        Assert.True(Rot.Angle(rest, jaw.LocalRotation) < 1f);
    }

    [Fact]
    public void Every_line_pool_has_its_file_with_lines_some_in_parts()
    {
        foreach (var name in LineFile.PoolNames)
        {
            var file = LineFile.Load(name);
            Assert.NotNull(file);
            // The lines are split out of the file by Init, so the pool is not ready before it.
            var pool = new SpeakLines(file);
            pool.Init();
            Assert.True(pool.Lines.Length >= 10, $"{name}: {pool.Lines.Length} lines");
            Assert.True(pool.Lines.Count(l => l.Contains('\t')) >= 2, $"{name} has too few lines in parts");
        }
    }

    [Theory]
    [InlineData(0.45f, 125f)]
    [InlineData(0.25f, 100f)]
    public void The_line_rates_are_slow_but_within_speech(float lineRate, float wordsPerMinute)
    {
        Assert.Equal(wordsPerMinute, StalkerVoice.WordsPerMinute(lineRate), 1f);
        Assert.True(StalkerVoice.Pitch(1.5f) > StalkerVoice.Pitch(1f));
    }
}

/// <summary>
/// Checks that a stalker which is hidden or dead reappears behind a door as the player opens it,
/// using a real dungeon for the door and the two rooms it joins.
/// </summary>
public sealed class StalkerDoorJumpTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hidden_or_dead_it_turns_up_just_behind_the_door_being_opened(bool dead)
    {
        using var f = new Game.Tests.Dungeon.DungeonFixture(5, 5, 2, 2);
        var s = EnemyRigs.Stalker(new Vector3(0, 0, 0), Quaternion.Identity);
        // Makes the reappearance certain, and the emptied pools keep it silent.
        s._respawnChance = 1f;
        s._teleportDoorLines = new SpeakLines();
        s._afterdeathLines = new SpeakLines();
        f.Frames(2);
        // Ten points are more than its health, so one hit kills; the other case merely hides it.
        if (dead) s.Damage(10, s.Transform.Position, 1);
        else s.PlayerAttacked();
        f.Frames(2);
        var here = f.Gen.CurrentRoom!;
        var door = here.doors[2]!;
        var next = door.room1 == here ? door.room2! : door.room1!;
        // the player walks up to the door: it opens and shows the room behind it
        float side = door.room1 == here ? -1f : 1f;
        f.PutPlayer(door.Transform.TransformPoint(new Vector3(0, 0, 0.9f * side)));
        for (int i = 0; i < 4 && !next.Visualized; i++) f.Frames();
        Assert.True(next.Visualized);
        f.Frames(3);
        Assert.True(s.Visible);
        Assert.Equal(1, f.Host.Counters.Get("stalkerDoorJumps"));
        var at = s.Transform.Position;
        // one step inside the room behind the door, turned toward the door
        Assert.Equal(1f, Utils.Flatten(at - door.Transform.Position).Length(), 0.05f);
        Assert.True(next.CheckIfInside(at, 0f), $"at {at}, room {next.Transform.Position} {next.size}");
        Assert.True(Vector3.Dot(s.Transform.Forward, Utils.Flatten(door.Transform.Position - at)) > 0.9f);
        // Turning up again does not revive it: a dead stalker is visible behind the door and still
        // dead.
        Assert.Equal(dead, s.Dead);
    }
}
