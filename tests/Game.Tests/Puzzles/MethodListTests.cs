/*
 * Checks how method lists turn a record, meaning a target object, a component reference and a
 * method name, into a call, and what comes back when no call is possible. Most tests build records
 * on one shared Probe, run them through CallMethods_Vx and compare the probe's call log and the
 * console. Records that cannot be called are skipped or count as true, so they never block a list.
 * The later tests cover refused methods, bad targets, the lookup cache and the routine that polls
 * steps over several frames.
 */
using MethodsList = EditorMethodsList_Vx.MethodsList;

namespace Game.Tests.Puzzles;

public sealed class MethodListTests : IDisposable
{
    private readonly PuzzleFixture _f = new();
    private readonly Probe _probe;
    private readonly CallMethods_Vx _call = new();

    /// <summary>
    /// Field initializers run before the constructor body, so the fixture already exists when the
    /// probe is built in it.
    /// </summary>
    public MethodListTests() => _probe = _f.Build(() => new SceneObject("Target").AddComponent<Probe>());

    public void Dispose() => _f.Dispose();

    private MethodsList R(string method) => PuzzleFixture.Record(_probe, method);

    /// <summary>
    /// Only a boolean method can answer false. A method of another kind or a missing one is not
    /// called, answers true and leaves a line in the console.
    /// </summary>
    [Theory]
    // method, answer of Call_One_Bool_Method, calls seen, console line
    [InlineData("Answer", true, "Answer", null)]
    [InlineData("No", false, "No", null)]
    [InlineData("Plain", true, "", "Plain is not a boolean Method")]
    [InlineData("Text", true, "", "Text is not a boolean Method")]
    [InlineData("Missing", true, "", "Probe has no method Missing")]
    public void One_bool_method(string method, bool answer, string calls, string? line)
    {
        Assert.Equal(answer, _call.Call_One_Bool_Method([R(method)], 0));
        Assert.Equal(calls, string.Join(",", _probe.calls));
        if (line is not null) Assert.True(_f.Logged(line), line);
    }

    [Fact]
    public void A_record_without_target_is_skipped_or_counts_as_true()
    {
        // The name is that of a method answering false, so a true result shows that the record was
        // passed over for lack of a target.
        var empty = new MethodsList { methodInfoName = "No" };
        Assert.True(_call.Call_One_Bool_Method([empty], 0));
        // Index 0 lies outside an empty list, and that also counts as true.
        Assert.True(_call.Call_One_Bool_Method([], 0));
        Assert.True(_call.Call_A_Method_Only_Boolean([]));
        // The empty record comes first to show that it does not stop the records after it.
        _call.Call_A_Method([empty, R("Plain")]);
        Assert.Equal(["Plain"], _probe.calls);
        Assert.Equal(0, _f.ErrorCount);
    }

    [Theory]
    // method, record values, what the method saw
    [InlineData("Plain", "Plain")]
    [InlineData("TakeInt", "int 7")]
    [InlineData("TakeFloat", "float 2.5")]
    [InlineData("TakeString", "string word")]
    [InlineData("TakeObject", "object Argument")]
    [InlineData("TakeAudio", "audio Clip")]
    [InlineData("TakeVector", "")]
    [InlineData("Number", "")]
    public void Call_a_method_passes_the_value_of_the_parameters_kind(string method, string seen)
    {
        var arg = _f.Build(() => new SceneObject("Argument"));
        // All value fields are filled at once, so the log shows which one was picked for the
        // method's parameter. TakeVector and Number must leave the log empty.
        var r = R(method);
        r.intValue = 7;
        r.floatValue = 2.5f;
        r.stringValue = "word";
        r.objValue = arg;
        r.audioValue = new AudioClip("Clip", new float[4], 1, 4);
        _call.Call_A_Method([r]);
        Assert.Equal(seen, string.Join(",", _probe.calls));
    }

    [Fact]
    public void Only_boolean_stops_at_the_first_false_and_skips_other_kinds()
    {
        // Answer is true, Plain is skipped, No is false and ends the walk, so the second Answer is
        // never reached and the log holds two calls.
        Assert.False(_call.Call_A_Method_Only_Boolean([R("Answer"), R("Plain"), R("No"), R("Answer")]));
        Assert.Equal(["Answer", "No"], _probe.calls);
        Assert.True(_call.Call_A_Method_Only_Boolean([R("Answer"), R("Text")]));
    }

    [Fact]
    public void Specific_and_string_operations()
    {
        // Index 1 runs Plain alone and leaves TakeInt untouched; index 5 is past the end of a
        // one-record list and does nothing.
        _call.Call_A_Specific_Method([R("TakeInt"), R("Plain")], 1);
        _call.Call_A_Specific_Method([R("Plain")], 5);
        Assert.Equal(["Plain"], _probe.calls);
        // Plain returns no string, so it is passed over and Text supplies the result. The fallback
        // "none" comes back only when no record yields a string.
        Assert.Equal("hello", _call.Call_A_Method_Only_String([R("Plain"), R("Text")], "none"));
        Assert.Equal("none", _call.Call_A_Method_Only_String([R("Answer")], "none"));
        // Emptied so that the final comparison sees only the save contract's calls.
        _probe.calls.Clear();
        // The save contract's fixed names, whatever the record names.
        Assert.Equal("T_", _call.Call_A_Method_Only_String_SaveData([R("Answer")], "x"));
        _call.Call_A_Method_ObjectLoadData([R("Answer")], "F_1_");
        _call.Call_A_Method_F_ResetPuzzle([R("Answer")], "ignored");
        // The argument given in the call is passed rather than the record's own string value, and
        // TakeInt is skipped because it does not take a string.
        _call.Call_A_Method_WithSpecificStringArgument([R("TakeString"), R("TakeInt")], "given");
        Assert.Equal(["ReturnSaveData", "load F_1_", "reset", "string given"], _probe.calls);
    }

    [Fact]
    public void Save_data_without_a_string_ReturnSaveData_gives_the_default()
    {
        var other = _f.Build(() => new SceneObject("Other").AddComponent<OtherProbe>());
        Assert.Equal("default", _call.Call_A_Method_Only_String_SaveData([PuzzleFixture.Record(other, "Answer")], "default"));
    }

    [Fact]
    public void The_call_goes_to_the_component_of_the_records_type_on_the_target()
    {
        // Both components now sit on one object and both have an Answer method, so only the type
        // of scriptRef can decide which is called.
        var other = _f.Build(() => _probe.SceneObject.AddComponent<OtherProbe>());
        var r = R("Answer");
        r.scriptRef = other;
        Assert.True(_call.Call_One_Bool_Method([r], 0));
        Assert.Equal(1, other.answers);
        Assert.Empty(_probe.calls);
    }

    /// <summary>
    /// Pairs a method name with a piece of the error text it must produce.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "Hidden", "Probe.Hidden is not public" },
        { "Inner", "Probe.Inner is not public" },
        { "Static", "Probe.Static is static" },
        { "Twice", "Probe.Twice is overloaded" },
        { "Two", "Probe.Two takes 2 parameters" },
        { "StopAllRoutines", "belongs to the engine" },
        { "GetType", "belongs to the engine" },
        { "Number", "Probe.Number returns Int32" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Methods_lists_may_not_reach_are_refused_with_an_error_and_never_called(string method, string why)
    {
        Assert.True(_call.Call_One_Bool_Method([R(method)], 0));
        _call.Call_A_Method([R(method)]);
        // The refused record is skipped and the walk goes on to No, which gives the false. A walk
        // that stopped at the refusal would not have called No.
        Assert.False(_call.Call_A_Method_Only_Boolean([R(method), R("No")]));
        Assert.Equal(["No"], _probe.calls);
        Assert.True(_f.Logged(why), why);
        // Logged once for the type and name, however often a list meets it.
        Assert.Equal(1, _f.Host.Console.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void A_refusal_logged_by_one_engine_is_logged_again_by_the_next()
    {
        Assert.True(_call.Call_One_Bool_Method([R("Hidden")], 0));
        Assert.True(_f.Logged("Probe.Hidden is not public"));
        // The second fixture starts while the first is still alive, so the memory of what was
        // logged must belong to the engine and not to the process.
        using var next = new PuzzleFixture();
        var probe = next.Build(() => new SceneObject("Target").AddComponent<Probe>());
        Assert.True(_call.Call_One_Bool_Method([PuzzleFixture.Record(probe, "Hidden")], 0));
        Assert.True(next.Logged("Probe.Hidden is not public"));
    }

    /// <summary>
    /// The cases are functions because their scene objects have to be created inside the fixture's
    /// Build, when the test runs.
    /// </summary>
    public static TheoryData<string, Func<Probe, SceneObject, MethodsList>> BadTargets => new()
    {
        { "names a SceneObject, not a component", (p, o) => new MethodsList { obj = p.SceneObject, scriptRef = o, methodInfoName = "Answer" } },
        { "names no component", (p, o) => new MethodsList { obj = p.SceneObject, methodInfoName = "Answer" } },
        { "is not an object of a scene", (p, o) => new MethodsList { obj = SceneObject.CreateTemplate("Template"), scriptRef = p, methodInfoName = "Answer" } },
        { "has no OtherProbe", (p, o) => new MethodsList { obj = o, scriptRef = MakeOther(), methodInfoName = "Answer" } },
    };

    /// <summary>
    /// Puts OtherProbe on an object of its own, so the record's target lacks the type that its
    /// scriptRef asks for.
    /// </summary>
    private static OtherProbe MakeOther() => new SceneObject("Other holder").AddComponent<OtherProbe>();

    [Theory]
    [MemberData(nameof(BadTargets))]
    public void A_target_that_is_not_a_component_of_a_scene_object_is_refused(string why, Func<Probe, SceneObject, MethodsList> make)
    {
        var r = _f.Build(() => make(_probe, new SceneObject("Plain object")));
        Assert.True(_call.Call_One_Bool_Method([r], 0));
        _call.Call_A_Method([r]);
        Assert.Empty(_probe.calls);
        Assert.True(_f.Logged(why), why);
    }

    [Fact]
    public void Lookups_are_cached_per_type_and_name()
    {
        // Reference equality proves the cache; the type is part of the key, since OtherProbe has
        // an Answer method too.
        var a = ListMethod.Get(typeof(Probe), "Answer");
        Assert.Same(a, ListMethod.Get(typeof(Probe), "Answer"));
        Assert.NotSame(a, ListMethod.Get(typeof(OtherProbe), "Answer"));
        Assert.Equal(ListMethod.ResultKind.Bool, a.Result);
        Assert.Equal(ListMethod.ParamKind.None, a.Parameter);
        Assert.Equal(ListMethod.ParamKind.Float, ListMethod.Get(typeof(Probe), "TakeFloat").Parameter);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    public void One_by_one_polls_a_false_step_once_a_frame_and_then_goes_on(int falseFrames, int slowCalls)
    {
        _probe.falseAnswers = falseFrames;
        var list = new List<MethodsList> { R("Slow"), R("Plain"), R("Answer") };
        // Starting the routine runs it up to its first wait, so the first step is polled before
        // any frame passes.
        _f.Build(() => _probe.StartRoutine(_call.CallAllTheMethodsOneByOne(list)));
        // The first poll runs at the start; the next step starts in the frame the step answers true.
        Assert.Equal(1, _probe.calls.Count(c => c == "Slow"));
        // With 3 false answers, the polls are one at the start and one in each of three frames,
        // the last answering true: 4 in all. With 0 the loop is skipped, and the whole list must
        // have finished at the start.
        for (int i = 0; i < falseFrames; i++)
        {
            Assert.DoesNotContain("Answer", _probe.calls);
            _f.Frames(1);
        }
        Assert.Equal(slowCalls, _probe.calls.Count(c => c == "Slow"));
        // The non-boolean step is not called; it counts as done.
        Assert.Equal(["Slow", "Answer"], _probe.calls.Distinct());
        Assert.True(_f.Logged("Plain is not a boolean Method"));
    }

    [Fact]
    public void One_by_one_over_an_empty_list_ends_at_once()
    {
        var routine = _f.Build(() => _probe.StartRoutine(_call.CallAllTheMethodsOneByOne([])));
        Assert.True(routine.IsDone);
    }
}
