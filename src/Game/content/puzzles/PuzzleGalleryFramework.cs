/*
 * Builds a complete puzzle alcove in code and a scripted run that plays it. Build sets up the
 * scene-wide interface once, then hangs the box's pieces under one root and joins them through
 * MethodsList entries, which pair a component with a method name: they serve as access condition,
 * refusal feedback, solved sequence and save extensions. The puzzle and its on/off objects are
 * then registered for saving. Last, Build packs the live references into a Parts object for
 * Autoplay, which drives the alcove through PuzzleAutopilot and leaves the unsolved stretch to
 * SolvePath.
 */
using System.Collections;
using MethodsList = EditorMethodsList_Vx.MethodsList;

/// <summary>
/// The framework's alcove of the PuzzleGallery: a box with one red button on a pedestal, dead until
/// the wall switch beside it powers its lamp (its access condition). Solving it runs a three-event
/// solved sequence (a message, a camera cut to the reward and the completion hook, back) and hands
/// out a glowing orb to pick up. Its clue box holds three clues in two languages, two of them locked.
/// Also builds the scene's clue page, in-game menu and debug overlay, once.
/// </summary>
public static class PuzzleGalleryFramework
{
    public const string PuzzleName = "Button Box";
    public const string SwitchName = "Power Switch";
    public const string LampName = "Power Lamp";
    /// <summary>
    /// Shown through the access component's feedback list when the lamp condition isn't met.
    /// </summary>
    public const string RefusedMessage = "The box is dead. Something has to power it.";
    public const string SolvedMessage = "Something rolled out of the box.";

    /// <summary>
    /// The first index is the clue, the second the language. ClueBox locks all clues but the first
    /// and gives the third a picture, and SolvePath waits for clue 1 to unlock, so the order
    /// matters.
    /// </summary>
    public static readonly string[][] Clues =
    [
        ["The box is dead. Look for a way to give it power.", "La boîte est morte. Cherchez de quoi l'alimenter."],
        ["A switch on the wall beside the box works its lamp.", "Un interrupteur au mur, à côté de la boîte, commande sa lampe."],
        ["With the lamp lit, press the red button.", "Une fois la lampe allumée, appuyez sur le bouton rouge."],
    ];

    /// <summary>
    /// Wires the alcove from the inside out: components are created before the entries that name
    /// them, and Parts and the plan come last because they hold the finished references.
    /// </summary>
    public static void Build(GalleryAlcove a)
    {
        SceneWide(a);
        var t = a.Root;
        var metal = ProceduralMaterials.Get(ProceduralMaterials.Metal);
        var dark = ProceduralMaterials.Get(ProceduralMaterials.BlackPlastic);
        // Centred at 0.45 and 0.9 high, so its top is at 0.9, the height at which the puzzle root
        // is placed.
        SceneKit.Box("Pedestal", t, new Vector3(0, 0.45f, 0), new Vector3(0.7f, 0.9f, 0.55f), ProceduralMaterials.Get(ProceduralMaterials.DarkWood));

        // The puzzle root stands on the pedestal; everything the framework finds by name hangs under it.
        var root = new SceneObject(PuzzleName);
        root.Transform.SetParent(t, false);
        root.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        var rt = root.Transform;
        // Its base rests on the root's origin, its top is at 0.28 and its front at z 0.14. The
        // sign, lamp, padlock and reward are placed by these numbers.
        SceneKit.Box("Casing", rt, new Vector3(0, 0.14f, -0.04f), new Vector3(0.5f, 0.28f, 0.36f), metal);
        SceneKit.Box("Button Collar", rt, new Vector3(0, 0.285f, -0.02f), new Vector3(0.17f, 0.015f, 0.17f), dark, collider: false);
        // Tagged as a puzzle piece, while the three keys below get the state tag; the tag tells
        // the two kinds of click target apart.
        var button = PuzzlePiece("Big Button", rt, new Vector3(0, 0.31f, -0.02f), new Vector3(0.12f, 0.05f, 0.12f),
            new Material("Red Button") { Color = new Color(0.75f, 0.06f, 0.05f), EmissionColor = new Color(0.08f, 0, 0) }, ZQ_CheckTag_Vx.PuzzleObject);

        var audio = root.AddComponent<AudioSource>();
        audio.SpatialBlend = 1;
        audio.MaxDistance = 12;
        var puzzle = root.AddComponent<ButtonBoxPuzzle>();
        puzzle.button = button.Transform;
        puzzle.pressSound = ProceduralSounds.Get(ProceduralSounds.MetalClank);
        var access = root.AddComponent<conditionsToAccessThePuzzle_Vx>();
        var solved = root.AddComponent<actionsWhenPuzzleIsSolved_Vx>();
        solved.a_puzzleSolved = ProceduralSounds.Get(ProceduralSounds.PuzzleSolved);
        solved.a_puzzleSolvedVolume = 0.6f;

        // The state buttons: the framework counts a click only when the button's grandparent is the root.
        var panel = new SceneObject("State Buttons");
        panel.Transform.SetParent(rt, false);
        // Keys 0.16 wide, spaced 0.175 apart, leave a gap of 0.015 between them.
        StateButton(panel.Transform, ButtonBoxPuzzle.ResetName, "RESET", -0.175f);
        StateButton(panel.Transform, ButtonBoxPuzzle.ClueName, "CLUE", 0f);
        StateButton(panel.Transform, ButtonBoxPuzzle.ExitName, "EXIT", 0.175f);

        StateSign(rt);
        SolvedLight(rt);
        var clueBox = ClueBox(rt);
        var padlock = Padlock(rt);

        var detectorObj = new SceneObject(ZQ_PuzzleDetector_Vx.ObjectName);
        detectorObj.Transform.SetParent(rt, false);
        var data = a.Puzzles.GlobalManager.Settings;
        // The detector sits on the layer for the puzzle ray, the pieces on currentLayerPuzzle, so
        // the volume and the pieces inside it can be told apart by layer.
        detectorObj.Layer = data.currentLayerPuzzleRay;
        var box = detectorObj.AddComponent<BoxCollider>();
        // The volume spans 0.76 by 0.5 by 0.62 round the casing and the key strip. The autopilot
        // aims at this same centre, passed on as DetectorCentre.
        box.Center = new Vector3(0, 0.2f, 0.02f);
        box.Size = new Vector3(0.76f, 0.5f, 0.62f);
        var detector = detectorObj.AddComponent<ZQ_PuzzleDetector_Vx>();
        detector.accessPuzzle = access;
        detector.puzzleCamera = Camera(rt, "Puzzle Camera", new Vector3(0, 0.7f, 0.78f), new Vector3(0, 0.12f, 0.03f), 1, 46);
        // Set here because the solved component was created before the detector existed.
        solved.zQ_PuzzleDetector = detector;

        var reward = Reward(rt);
        // Reward returns the orb switched off; the solved component holds it as the object to
        // activate.
        solved.objectActivatedWhenPuzzleIsSolved = reward;
        var rewardCam = Camera(rt, "Reward Camera", new Vector3(-0.25f, 0.6f, 0.5f), new Vector3(0.12f, 0.36f, -0.1f), 2, 45).SceneObject;

        // Power lies outside the puzzle root, on the alcove itself, and takes the access component
        // so that the switch can list it as a dependent.
        var (powerSwitch, lamp) = Power(t, access);
        // May be null when the HUD has no message component; the texts are then left out, and the
        // sound and the other steps still work.
        var message = a.Puzzles.Hud.GetComponent<PuzzleMessage>();
        var sounds = root.AddComponent<Zq_PlayASound_Vx>();
        // The condition is the lamp's own flag, asked by method name. Using nameof makes a renamed
        // method a compile error instead of a lookup that fails at run time.
        access.methodsList.Add(MethodsList.For(lamp, nameof(isObjectActivated_Vx.Bool_returnIfObjectIsActivated)));
        if (message != null)
        {
            var say = MethodsList.For(message, nameof(PuzzleMessage.ShowMessage));
            say.stringValue = RefusedMessage;
            access.methodsListFeedback.Add(say);
        }
        var refusedSound = MethodsList.For(sounds, nameof(Zq_PlayASound_Vx.ZQ_playASoundOneShot));
        refusedSound.audioValue = ProceduralSounds.Get(ProceduralSounds.DoorLocked);
        access.methodsListFeedback.Add(refusedSound);

        // Solved sequence: 0 the padlock slides open, 1 the cut to the reward with the completion hook
        // (which saves, padlock open), 2 back to the box with a word about what happened.
        solved.listOfEvent.Clear();
        solved.listOfEvent.Add(new actionsWhenPuzzleIsSolved_Vx.ListOfEvent { duration = 0.6f });
        solved.listOfEvent.Add(new actionsWhenPuzzleIsSolved_Vx.ListOfEvent { duration = 1.6f, feedbackCamera = rewardCam });
        solved.listOfEvent.Add(new actionsWhenPuzzleIsSolved_Vx.ListOfEvent { duration = 0.3f });
        // Entries follow the order of the three events above: padlock, completion, message. Moving
        // one list without the other would pair a step with the wrong duration and camera.
        solved.methodsList.Add(MethodsList.For(padlock, nameof(ZQ_PadLock_Vx.ZQ_OpenPadLock)));
        solved.methodsList.Add(MethodsList.For(a.Puzzles.Completion, PuzzleTempGOAdder.CompletionMethod));
        // Without a message component an empty entry still fills the third place, so both lists
        // get three entries here.
        var last = message != null ? MethodsList.For(message, nameof(PuzzleMessage.ShowMessage)) : new MethodsList();
        last.stringValue = SolvedMessage;
        solved.methodsList.Add(last);

        // The puzzle and the lamp are stored directly. The clue box and the padlock are stored
        // through their on/off objects, which carry the clue and padlock data as extensions.
        a.Puzzles.AddSaveable(puzzle);
        a.Puzzles.AddSaveable(lamp);
        a.Puzzles.AddSaveable(clueBox.GetComponent<isObjectActivated_Vx>()!);
        // The padlock's on/off object is on its mount, one level up, because the padlock itself
        // slides.
        a.Puzzles.AddSaveable(padlock.Transform.Parent!.SceneObject.GetComponent<isObjectActivated_Vx>()!);
        var parts = new Parts
        {
            Alcove = t, Puzzle = puzzle, Access = access, Detector = detector, DetectorCentre = box.Center,
            Switch = powerSwitch, Lamp = lamp, Reward = reward, Clue = clueBox.GetComponent<ZQ_Clue_Vx>()!,
        };
        // The plan is registered whether or not an autopilot runs; SceneWide adds that component
        // for an autoplay launch alone.
        PuzzleAutopilot.AddPlan("the framework's button box", p => Autoplay(p, parts));
    }

    /// <summary>What the autopilot's plan needs of the alcove.</summary>
    private sealed class Parts
    {
        /// <summary>
        /// Walk targets are given in this transform's space, so the plan works wherever the alcove
        /// stands.
        /// </summary>
        public required Transform Alcove;
        public required ButtonBoxPuzzle Puzzle;
        public required conditionsToAccessThePuzzle_Vx Access;
        public required ZQ_PuzzleDetector_Vx Detector;
        /// <summary>
        /// In the detector's local space; Autoplay turns it into a world point before aiming.
        /// </summary>
        public required Vector3 DetectorCentre;
        public required AimedSwitch Switch;
        public required isObjectActivated_Vx Lamp;
        public required SceneObject Reward;
        public required ZQ_Clue_Vx Clue;
    }

    /// <summary>
    /// The whole path: refused while the box is dead, the switch, in; a clue read, paged and unlocked;
    /// out by the back input; in again and solved (the solved sequence leaves by itself); into the
    /// solved box and out by its exit button; the reward picked up.
    /// </summary>
    private static IEnumerator Autoplay(PuzzleAutopilot p, Parts x)
    {
        // The manager must exist by the time the plan runs, since SolvePath reads its clue state
        // without a null test.
        var gm = ZQ_GlobalPuzzleManager_Vx.instance!;
        var raycastObj = SceneObject.Find(ZQ_PuzzleRaycast_Vx.ObjectName);
        var raycast = raycastObj != null ? raycastObj.GetComponent<ZQ_PuzzleRaycast_Vx>() : null;
        var aim = x.Detector.Transform.TransformPoint(x.DetectorCentre);
        // The flag of the state buttons stands for "the box has the view"; the waits for entering
        // the solved box and for leaving rely on it.
        bool Inside() => x.Access.b_PuzzleStateButtons;
        // Aims, waits until the ray has picked this very detector, then confirms. It doesn't wait
        // for the result, because the box may refuse; the caller waits for what it expects.
        IEnumerator Enter()
        {
            yield return p.AimAt(aim);
            yield return p.Until(() => raycast != null && raycast.currentPuzzle == x.Detector, "the box to be aimed at");
            yield return p.Validate();
        }

        // The pause menu first: open, look, close; time stops and comes back.
        var menu = SceneObject.FindComponent<MenuInGame_Vx>();
        // A scene without the in-game menu skips this part.
        if (menu != null)
        {
            yield return p.Press(menu.btnPause);
            yield return p.Until(() => Time.TimeScale == 0, "the pause menu to stop time");
            yield return p.Seconds(0.5f);
            yield return p.Press(menu.btnPause);
            yield return p.Until(() => Time.TimeScale == 1, "the pause menu to close");
        }
        // Stops 1.2 in front of the alcove's origin: near enough to aim at the box, but outside
        // the orb's trigger of about 0.9.
        yield return p.WalkTo(x.Alcove.TransformPoint(new Vector3(0, 0, 1.2f)));
        // A kept record may have the box powered or solved already: those steps are skipped, not undone.
        if (!x.Lamp.Bool_returnIfObjectIsActivated())
        {
            // The lamp is still off, so this attempt is meant to be refused. The half second
            // leaves the refusal on show before the aim moves to the switch.
            yield return Enter();
            yield return p.Seconds(0.5f);
            yield return p.AimAt(x.Switch.Transform.Position);
            yield return p.Validate();
            yield return p.Until(() => x.Lamp.Bool_returnIfObjectIsActivated(), "the lamp to light");
            yield return p.Seconds(0.3f);
        }
        if (!x.Puzzle.b_PuzzleSolved)
        {
            yield return SolvePath(p, x, gm, Enter, Inside);
        }

        // The box is solved by now, either by SolvePath or by a kept record, and the player stands
        // outside it. This entry checks that a solved box can still be opened and left.
        yield return Enter();
        yield return p.Until(Inside, "the solved box to take the view");
        yield return p.Seconds(0.6f);
        // The click is given as a world position seen through the puzzle camera, so that camera
        // has to have the view first.
        yield return p.ClickWithPointer(x.Detector.puzzleCamera!, x.Puzzle.Transform.FindDescendant(ButtonBoxPuzzle.ExitName)!.Position);
        yield return p.Until(() => !Inside(), "the exit button to leave the box");

        // From 0.75 the orb is about 0.89 away on the ground, just inside its trigger of 1.65 ×
        // 0.55 = 0.91; the earlier stop at 1.2 was too far.
        yield return p.WalkTo(x.Alcove.TransformPoint(new Vector3(0, 0, 0.75f)), 0.1f);
        // The orb being inactive counts as picked up, so an orb already gone passes at once.
        yield return p.Until(() => !x.Reward.ActiveSelf, "the reward to be picked up");
    }

    /// <summary>In; the clue read, paged and unlocked; out by the back input; in again and solved.</summary>
    private static IEnumerator SolvePath(PuzzleAutopilot p, Parts x, ZQ_GlobalPuzzleManager_Vx gm, Func<IEnumerator> Enter, Func<bool> Inside)
    {
        // Expects the lamp to be lit and the player outside the box; it ends outside again, with
        // the puzzle solved.
        yield return Enter();
        yield return p.Until(() => x.Access.b_PuzzleIsActivated, "the box to open");
        yield return p.Seconds(0.6f);
        var cam = x.Detector.puzzleCamera!;
        // The keys are found by the same name constants that Build gave them.
        var clueKey = x.Puzzle.Transform.FindDescendant(ButtonBoxPuzzle.ClueName)!;
        yield return p.ClickWithPointer(cam, clueKey.Position);
        yield return p.Until(() => gm.b_IsClueActivated, "the clue page");
        // The clue page is looked up by name once it is open; the reading steps run if its manager
        // is found.
        var ui = SceneObject.Find(ZQ_Clue_Vx.ManagerName)?.GetComponent<ZQ_ClueUIManager_Vx>();
        if (ui != null)
        {
            yield return p.Seconds(0.4f);
            // Buttons of the page are submitted directly instead of by pointer. A missing one is
            // passed over silently, and the wait that follows shows whether the step worked.
            ui.nextClue?.GetComponent<Button>()?.OnSubmit();
            yield return p.Seconds(0.4f);
            // The page now shows clue 1, which ClueBox created locked, so its unlock button is the
            // one to press.
            ui.obj_padLock?.Transform.FindDescendant("Unlock")?.SceneObject.GetComponent<Button>()?.OnSubmit();
            yield return p.Until(() => !x.Clue.clueList[1].b_Lock, "the second clue to unlock");
            yield return p.Seconds(0.6f);
            var pages = gm.canvasMainMenu;
            // Submits the canvas's first selected button and takes the page's closing as proof.
            // The back input further down would otherwise meet an open page.
            pages?.firstSelected?.GetComponent<Button>()?.OnSubmit();
            yield return p.Until(() => !gm.b_IsClueActivated, "the clue page to close");
        }
        yield return p.Back();
        yield return p.Until(() => !Inside(), "the back input to leave the box");
        yield return p.Seconds(0.4f);

        yield return Enter();
        yield return p.Until(() => x.Access.b_PuzzleIsActivated, "the box to open again");
        yield return p.Seconds(0.6f);
        // One press on the red button is expected to solve the box.
        yield return p.ClickWithPointer(cam, x.Puzzle.button!.Position);
        yield return p.Until(() => x.Puzzle.b_PuzzleSolved, "the box to be solved");
        // The three events last 0.6 + 1.6 + 0.3 = 2.5 seconds in all, so this waits for the view
        // to be released instead of counting a fixed time.
        yield return p.Until(() => !Inside(), "the solved sequence to end");
        yield return p.Seconds(0.4f);
    }

    /// <summary>The scene's clue page, in-game menu and debug overlay; the level's own pause key stands down here.</summary>
    private static void SceneWide(GalleryAlcove a)
    {
        // The clue canvas serves as the mark that this was done before, so a second call adds no
        // second menu, overlay or autopilot.
        if (SceneObject.Find(ZQ_GlobalPuzzleManager_Vx.ClueCanvasName) != null) return;
        if (LaunchSettings.Autoplay) a.Rig.Player.AddComponent<PuzzleAutopilot>();
        CluePage.Build();
        var menu = PuzzleMenu.Build();
        // The completion component gets the menu here because the menu is created by this method.
        a.Puzzles.Completion.menuInGame = menu;
        // With no key assigned, the level's manager can't answer the pause input alongside the new
        // menu.
        a.Rig.GameManager.PauseButton = Key.None;
        var overlay = PuzzleUi.Canvas("CanvasD", 40);
        var d = overlay.AddComponent<CanvasD_Vx>();
        var text = StandInUi.Label(overlay.Transform, "Debug", 0.96f, 24, false);
        text.Color = new Color(1f, 0.55f, 0.3f, 0.9f);
        d.txtFeedback = text;
    }

    /// <summary>
    /// Makes something the pointer can pick: a box on the puzzle layer, a tag for its kind and a
    /// glow on hover. Decorative boxes pass collider: false instead and get none of these.
    /// </summary>
    private static SceneObject PuzzlePiece(string name, Transform parent, Vector3 pos, Vector3 size, Material m, string tag)
    {
        var o = SceneKit.Box(name, parent, pos, size, m);
        // Falls back to the default settings when no puzzle manager exists yet, so a piece still
        // gets a puzzle layer.
        o.Layer = ZQ_GlobalPuzzleManager_Vx.instance != null ? ZQ_GlobalPuzzleManager_Vx.instance.Settings.currentLayerPuzzle : datasWindowReadyToUse_Vx.Default.currentLayerPuzzle;
        o.AddComponent<ZQ_CheckTag_Vx>()._Tag = tag;
        o.AddComponent<HoverGlow>();
        return o;
    }

    /// <summary>A low key on the pedestal's front strip with its name lettered on top.</summary>
    private static void StateButton(Transform panel, string name, string label, float x)
    {
        // Half the key's height is 0.015, so it rests on the pedestal's top, in front of the
        // casing, whose front is at z 0.14.
        var key = PuzzlePiece(name, panel, new Vector3(x, 0.015f, 0.2f), new Vector3(0.16f, 0.03f, 0.06f),
            ProceduralMaterials.Get(ProceduralMaterials.BlackPlastic), ZQ_CheckTag_Vx.PuzzleStateObject);
        var face = new SceneObject("Label");
        face.Transform.SetParent(key.Transform, false);
        // On the top face, reading from the hall side; the key's scale makes the unit quad its size.
        face.Transform.LocalPosition = new Vector3(0, 0.51f, 0);
        // The quarter turn lays the quad flat and the yaw points its text at the reader. At 0.51
        // it floats just above the top face (0.5 in the key's unit space), which avoids flicker
        // between the two surfaces.
        face.Transform.LocalRotation = Rot.Yaw(180) * Rot.Euler(90, 0, 0);
        face.Transform.LocalScale = new Vector3(0.94f, 0.86f, 1);
        var r = face.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Quad();
        var tex = SignTextures.Lettered(label + " Key", label, 256, 96, new Vector3(0.09f, 0.09f, 0.1f), new Vector3(0.86f, 0.83f, 0.74f));
        // Unlit, so the lettering stays readable whatever light falls on the pedestal.
        r.SharedMaterial = new Material(label + " Key Face", ShaderKind.Unlit) { MainTexture = tex, Color = new Color(0.8f, 0.8f, 0.8f) };
    }

    private static void StateSign(Transform root)
    {
        var o = new SceneObject(conditionsToAccessThePuzzle_Vx.StateSpriteName);
        o.Transform.SetParent(root, false);
        // Just 0.002 in front of the casing's front at 0.14, so the sprite isn't buried in it.
        o.Transform.LocalPosition = new Vector3(-0.13f, 0.15f, 0.142f);
        o.Transform.LocalRotation = Rot.Yaw(180);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = PuzzleSprites.StateLocked;
        var sign = o.AddComponent<ZQ_PuzzleSpriteState_Vx>();
        // The position in the list is the state: locked, open, solved. PuzzleFrameworkParts fills
        // its badge with three pictures in the same way.
        sign.listOfSprites.AddRange([PuzzleSprites.StateLocked, PuzzleSprites.StateOpen, PuzzleSprites.StateSolved]);
        sign.sRenderer = sr;
        o.Transform.LocalScale = new Vector3(0.14f, 0.14f, 0.14f);
    }

    private static void SolvedLight(Transform root)
    {
        // Spans z 0.135 to 0.155, so the lamp is half sunk into the casing's front.
        var o = SceneKit.Box(conditionsToAccessThePuzzle_Vx.SolvedLightName, root, new Vector3(0.13f, 0.15f, 0.145f), new Vector3(0.07f, 0.07f, 0.02f),
            new Material("Solved Light", ShaderKind.Lit) { Color = new Color(0.1f, 0.2f, 0.1f), EmissionColor = new Color(0.3f, 1.2f, 0.4f) }, collider: false);
        var light = o.AddComponent<ZQ_PuzzleLight_Vx>();
        // The pair of pictures switches the glow: white for solved, nearly black for unsolved.
        light.texOn = Flat("Solved Light On", new Color(1, 1, 1));
        light.texOff = Flat("Solved Light Off", new Color(0.02f, 0.02f, 0.02f));
    }

    /// <summary>
    /// Makes a one-colour texture of 2 by 2 pixels. Apply comes after the last SetPixel, since it
    /// is what sends the pixels to the graphics card.
    /// </summary>
    private static Texture2D Flat(string name, Color c)
    {
        var t = new Texture2D(2, 2) { Name = name };
        for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++) t.SetPixel(x, y, c);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Builds the clue holder under the name the access component looks for, with the clues and
    /// their saving on one object.
    /// </summary>
    private static SceneObject ClueBox(Transform root)
    {
        var o = new SceneObject(conditionsToAccessThePuzzle_Vx.ClueBoxName);
        o.Transform.SetParent(root, false);
        var clue = o.AddComponent<ZQ_Clue_Vx>();
        // Stored as the only extension of an on/off object: the clue flags follow its own flag.
        clue.startValue = 1;
        // Emptied first, so the list holds just the entries of Clues and index 1 is surely the
        // first locked one.
        clue.clueList.Clear();
        for (int i = 0; i < Clues.Length; i++)
        {
            // The first clue is free, the later ones start locked.
            var c = new ZQ_Clue_Vx.clueParams { b_Lock = i > 0 };
            c.txt_Clue.AddRange(Clues[i]);
            if (i == 2) c.spriteClue.Add(PuzzleSprites.PuzzleIcon);
            clue.clueList.Add(c);
        }
        var onOff = o.AddComponent<isObjectActivated_Vx>();
        onOff.firstTimeEnabledObject = true;
        // Save and load are a pair: what ZQ_SaveData writes is given back to ZQ_InitClue, so both
        // entries must name the same component.
        onOff.methodsListSaveExtend.Add(MethodsList.For(clue, nameof(ZQ_Clue_Vx.ZQ_SaveData)));
        onOff.methodsListSaveExtendLoadProcess.Add(MethodsList.For(clue, nameof(ZQ_Clue_Vx.ZQ_InitClue)));
        return o;
    }

    /// <summary>
    /// A brass padlock on the box's front that slides up off its hasp when the box is solved. Its
    /// flag is stored as the only extension of an on/off object on its mount (field 1 of the text).
    /// </summary>
    private static ZQ_PadLock_Vx Padlock(Transform root)
    {
        var brass = ProceduralMaterials.Get(ProceduralMaterials.Brass);
        // The mount stays still and carries the hasp and the saved flag, while the padlock below
        // it moves.
        var mount = new SceneObject("Padlock Mount");
        mount.Transform.SetParent(root, false);
        mount.Transform.LocalPosition = new Vector3(0, 0.07f, 0.15f);
        SceneKit.Box("Hasp", mount.Transform, new Vector3(0, 0.05f, -0.004f), new Vector3(0.03f, 0.1f, 0.008f), ProceduralMaterials.Get(ProceduralMaterials.RustyMetal), collider: false);
        var o = new SceneObject("Padlock");
        o.Transform.SetParent(mount.Transform, false);
        SceneKit.Box("Body", o.Transform, new Vector3(0, 0, 0.012f), new Vector3(0.06f, 0.055f, 0.02f), brass, collider: false);
        SceneKit.Box("Shackle", o.Transform, new Vector3(0, 0.04f, 0.012f), new Vector3(0.04f, 0.03f, 0.008f), ProceduralMaterials.Get(ProceduralMaterials.Metal), collider: false);
        var padlock = o.AddComponent<ZQ_PadLock_Vx>();
        padlock.startPosition = 0;
        // Travels 0.06 from its start. Taken as units per second, a speed of 0.12 needs half a
        // second, which fits into the 0.6 of the first solved event.
        padlock.endPosition = 0.06f;
        padlock.speed = 0.12f;
        padlock.a_Unlock = ProceduralSounds.Get(ProceduralSounds.DoorUnlock);
        padlock._Source = o.AddComponent<AudioSource>();
        var onOff = mount.AddComponent<isObjectActivated_Vx>();
        onOff.firstTimeEnabledObject = true;
        // Stored by the mount's on/off object in the same save and load pairing as the clue box.
        onOff.methodsListSaveExtend.Add(MethodsList.For(padlock, nameof(ZQ_PadLock_Vx.ZQ_SaveData)));
        onOff.methodsListSaveExtendLoadProcess.Add(MethodsList.For(padlock, nameof(ZQ_PadLock_Vx.ZQ_InitPadlock)));
        return padlock;
    }

    /// <summary>
    /// Makes a camera that starts switched off, so it doesn't take the view while the alcove is
    /// built. Position and target are both in the root's space.
    /// </summary>
    private static Camera Camera(Transform root, string name, Vector3 pos, Vector3 lookAt, float depth, float fov)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root, false);
        o.Transform.LocalPosition = pos;
        // LookAt needs a world point, hence the conversion, and it needs the position set above,
        // or the direction would be measured from the wrong place.
        o.Transform.LookAt(o.Transform.Parent!.TransformPoint(lookAt));
        var cam = o.AddComponent<Camera>();
        cam.Depth = depth;
        cam.FieldOfView = fov;
        cam.FogDensity = 0.05f;
        o.SetActive(false);
        return cam;
    }

    private static SceneObject Reward(Transform root)
    {
        // At 0.28 the orb's origin is level with the casing's top, to the right of the button
        // collar, which ends at x 0.085.
        var orb = SceneKit.Prop(ProceduralMeshes.ItemOrb, root, new Vector3(0.16f, 0.28f, -0.12f), 0, collider: false);
        orb.Transform.LocalScale = new Vector3(0.55f, 0.55f, 0.55f);
        orb.Name = "Reward Orb";
        var item = orb.AddComponent<CollectableItem>();
        item._collectAudio = ProceduralSounds.Get(ProceduralSounds.PickUp);
        var trigger = orb.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        // About 0.9 m in the world (the orb is scaled down): reached by standing at the pedestal.
        trigger.Radius = 1.65f;
        var glow = SceneKit.LampLight(orb.Transform, new Vector3(0, 0.15f, 0), new Color(1f, 0.75f, 0.35f), 0.6f, 1.6f);
        _ = glow;
        // Hidden, and with its trigger out of play, until the solved sequence activates it.
        orb.SetActive(false);
        return orb;
    }

    /// <summary>The wall switch and the lamp it powers (an on/off object, off at first: the puzzle's access condition).</summary>
    private static (AimedSwitch Switch, isObjectActivated_Vx Lamp) Power(Transform t, conditionsToAccessThePuzzle_Vx access)
    {
        SceneKit.Box("Lamp Fixture", t, new Vector3(0, 2.05f, -0.43f), new Vector3(0.22f, 0.08f, 0.14f), ProceduralMaterials.Get(ProceduralMaterials.RustyMetal), collider: false);
        var bulb = SceneKit.Box(LampName, t, new Vector3(0, 1.97f, -0.42f), new Vector3(0.09f, 0.09f, 0.09f), SceneKit.LampOn, collider: false);
        // The offset is scaled by the 0.09 bulb: -1.2 and 3 become about 0.11 down and 0.27
        // forward, which brings the light clear of the bulb and the wall.
        SceneKit.LampLight(bulb.Transform, new Vector3(0, -1.2f, 3f), new Color(1f, 0.82f, 0.6f), 0.9f, 3.5f);
        var lamp = bulb.AddComponent<isObjectActivated_Vx>();
        lamp.firstTimeEnabledObject = false;

        var plate = SceneKit.Box(SwitchName, t, new Vector3(0.95f, 1.25f, -0.485f), new Vector3(0.12f, 0.18f, 0.03f), ProceduralMaterials.Get(ProceduralMaterials.BlackPlastic));
        var lever = new SceneObject("Lever Pivot");
        lever.Transform.SetParent(plate.Transform, false);
        // The pivot sits on the plate's front face, half a unit out in the plate's scaled space.
        lever.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        // Offset by half its own height and depth, so the lever swings about its lower end at the
        // plate. Scaled by the plate, it measures 0.03 by 0.09 by 0.036.
        SceneKit.Box("Lever", lever.Transform, new Vector3(0, 0.25f, 0.6f), new Vector3(0.25f, 0.5f, 1.2f), ProceduralMaterials.Get(ProceduralMaterials.Brass), collider: false);
        var sw = plate.AddComponent<AimedSwitch>();
        // The switch works the lamp object directly; the access condition reads the same object,
        // so no copy of the state has to be kept in step.
        sw.target = lamp;
        sw.dependents.Add(access);
        sw.lever = lever.Transform;
        sw.clickSound = ProceduralSounds.Get(ProceduralSounds.MetalClank);
        plate.AddComponent<AudioSource>();
        return (sw, lamp);
    }
}
