/*
 * Builds the surroundings of a house room from the tuning table and, on a separate path, checks
 * that table. Furnish is the way in for a scene: it reads the room's section, lays out decoration,
 * dust and sound, then builds the wave controller with its texts, the barricade with its repair
 * panel, and the doors that belong to the scene. The larger objects are made switched off, given
 * components, numbers from the table and references from code, and switched on last. CheckTable
 * binds the same sections to template objects whose result it drops, and throws a TuningException
 * at the first fault. A new value that a builder relies on needs its check there too.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// What makes a room of the house a place to fight in, from "rooms.table": the room controller
/// with its wave, titles, counter and fade; the barricade with its bar and the repair corner
/// behind it; the doors between the rooms; the decorations and furniture that change from
/// corridor to corridor; the dust in the light, the house's hum and the frame-rate readout.
/// </summary>
public static class HouseRooms
{
    public const string TableFile = "rooms.table";
    /// <summary>
    /// Section names are built and cut with these: the scene "house.hall" reads [room.hall], and
    /// [door.left] becomes an object named "left".
    /// </summary>
    public const string RoomPrefix = "room.", DoorPrefix = "door.";
    /// <summary>Names of the buttons the rooms add; none may be a save key (the layout store keys buttons by name).</summary>
    public const string RepairButton = "Repair barricade", CloseRepairButton = "Close repair";
    public const KeyCode FpsKey = KeyCode.F3;

    /// <summary>
    /// Null until Table is first read, and null again after a static reset, so the next read loads
    /// the file anew.
    /// </summary>
    static TuningTable? table;

    static HouseRooms()
    {
        // Registered once, in the static constructor; without it a table read before a reset would
        // live on after it.
        StaticState.Register(static () => table = null);
    }

    /// <summary>
    /// Loads on the first read and hands out the same table until the reset. If loading throws,
    /// nothing is stored and the next read tries again.
    /// </summary>
    public static TuningTable Table => table ??= TuningTable.Load(ContentFiles.DataPath(TableFile));

    /// <summary>The section of the room scene <paramref name="scene"/> ("house.hall" → [room.hall]).</summary>
    public static string SectionOf(string scene) => RoomPrefix + scene[(scene.LastIndexOf('.') + 1)..];

    /// <summary>
    /// Fills a new record on each call, so a caller that changes its copy alters neither the table
    /// nor another caller's settings.
    /// </summary>
    public static RoomSettings Settings(TuningSection section)
    {
        var s = new RoomSettings();
        TemplateTuning.BindRecord(section, s);
        return s;
    }

    /// <summary>
    /// Works as Settings does, for the part of a door's section that places it. The Door
    /// component's own values come from the same section by a second binding, in Door.
    /// </summary>
    public static DoorSettings DoorOf(TuningSection section)
    {
        var d = new DoorSettings();
        TemplateTuning.BindRecord(section, d);
        return d;
    }

    /// <summary>
    /// Sections in table order whose names begin with the door prefix, matched by case. The filter
    /// is lazy and runs again on each enumeration, which is why CheckDoors copies it to a list
    /// before indexing.
    /// </summary>
    public static IEnumerable<TuningSection> Doors(TuningTable t) => t.Sections.Where(s => s.Name.StartsWith(DoorPrefix, StringComparison.Ordinal));

    /// <summary>
    /// Furnishes the room scene <paramref name="scene"/> around its player. <paramref name="managers"/>
    /// gives the room's zombie managers for the manager names of its section, with the room's
    /// own numbers for its wave.
    /// </summary>
    public static ZombiesInRoom Furnish(string scene, RoomLayout layout, float floor, Player player, Canvas hud, Func<string, TuningSection?, ManagerZombies?> managers)
    {
        var t = Table;
        var section = t[SectionOf(scene)];
        var settings = Settings(section);
        var ui = ContentArt.Sheet("ui");
        var decor = ContentArt.Sheet("decor");
        // The player must already carry a PlayerMove: the barricade narrows its walking range and
        // keeps a reference to it.
        var move = player.GetComponent<PlayerMove>()!;

        // The scene has to be one of HouseScene.Rooms. Its index there shifts the picture lists
        // from room to room, and the -1 of an unknown scene would give Rotated a negative offset.
        Decorations(settings, floor, Array.IndexOf(HouseScene.Rooms, scene));
        Motes(settings, floor);
        Ambience(settings);

        var roomObject = new GameObject("Room wave");
        // Stays off until the managers, texts, barricade and doors are in place, so that the
        // controller does not start running half wired. The matching SetActive(true) is the last
        // step of this method.
        roomObject.SetActive(false);
        var room = roomObject.AddComponent<ZombiesInRoom>();
        TemplateTuning.BindBehaviours(section, roomObject);
        // Set after the binding, so the room's "next" decides the scene here whatever the section
        // bound to the component.
        room.sceneReplay = settings.next;
        // A room without a wave name passes null on, and its managers then get no room numbers
        // over their own.
        var wave = settings.wave.Length > 0 ? t[settings.wave] : null;
        foreach (var name in settings.managers)
        {
            // The callback may return null for a name, and that manager is left out. The others
            // move under the room object, keeping their world position, and so are switched on and
            // off with it.
            var m = managers(name, wave);
            if (m is null) continue;
            m.Transform.SetParent(roomObject.Transform, worldPositionStays: true);
        }
        RoomTexts(room, settings, ui);

        // Walk buttons are looked up by name under the HUD, and one that isn't there is left out,
        // so the list may be empty. It is used only when the room has a barricade.
        var walk = new List<GameObject?>();
        foreach (var name in new[] { "Button.MoveLeft", "Button.MoveRight" })
            if (FindBelow(hud.Transform, name) is { } b) walk.Add(b);
        if (settings.barricade) Barricade(t, settings, layout, floor, move, hud, walk, decor, ui);

        // A door's "room" is compared with the full scene name, such as "house.hall", not with the
        // section name "room.hall".
        foreach (var door in Doors(t))
            if (DoorOf(door).room == scene) Door(door, floor, decor, ui);

        Fps(hud);
        // A player without a score text gets no score effects. The TextScores component is made
        // first because the ScoreFlash that feeds it needs the reference.
        if (player.textScores.Exists())
        {
            var flash = player.textScores.GameObject.AddComponent<TextScores>();
            flash.text = player.textScores;
            flash.colorAdd = UiSkin.AccentColor;
            var feed = player.textScores.GameObject.AddComponent<ScoreFlash>();
            feed.player = player;
            feed.scores = flash;
        }
        roomObject.SetActive(true);
        return room;
    }

    /// <summary>
    /// Pins both anchors to one point, so that the size delta is the real size and the position is
    /// the pivot's offset from that point. A pivot x of 1 makes the text end there, and 0 makes it
    /// begin there.
    /// </summary>
    static void Put(RectTransform rect, Vector2 anchor, Vector2 pivot, Vector2 at, Vector2 size)
    {
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = pivot;
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
    }

    /// <summary>
    /// Searches depth first and returns the first match, or null. The root's own name is not
    /// tested. An earlier child's whole branch is searched before the next child, so with duplicate
    /// names a deep match in the first branch wins over a shallow one in the second.
    /// </summary>
    static GameObject? FindBelow(Transform root, string name)
    {
        foreach (var c in root.Children)
        {
            if (c.Name == name) return c.GameObject;
            if (FindBelow(c, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// Makes the overlay canvas and hands its fade, titles and counter to the room controller,
    /// which must still be switched off. A title that begins with the separator has it cut off
    /// before the language is picked and put back afterwards, so that the picking sees only the
    /// title's own variants.
    /// </summary>
    static void RoomTexts(ZombiesInRoom room, RoomSettings s, SpriteSheet ui)
    {
        var canvas = DefaultControls.CreateCanvas("Room Canvas", 12).Transform;
        var fade = DefaultControls.CreateImage(canvas, "Room fade", null, s.fadeColor);
        fade.RectTransform.Stretch();
        room.imageFade = fade;

        Text Title(string name, string content, int size, Vector2 anchor)
        {
            // The box is 1.6 times the type size high, so size 50 gives 80 units. The text ignores
            // the pointer, so a title across the middle of the screen doesn't take presses meant
            // for what lies under it.
            var text = DefaultControls.CreateText(canvas, content, size, TextAnchor.MiddleCenter, name: name);
            text.RectTransform.Place(anchor, Vector2.Zero, new Vector2(1100, size * 1.6f));
            text.RaycastTarget = false;
            return text;
        }
        // The room's number goes in front of its title at run time (" · The hall · Прихожая").
        var title = s.title.StartsWith(LanguageTexts.Separator, StringComparison.Ordinal)
            ? LanguageTexts.Separator + LanguageTexts.Pick(s.title[LanguageTexts.Separator.Length..])
            : LanguageTexts.Pick(s.title);
        room.titleOfLevel = Title("Room title", title, s.roomTitleSize, new Vector2(0.5f, 0.8f));
        var titleFade = room.titleOfLevel.GameObject.AddComponent<TitleFade>();
        // Without this reference the fade would have no text to work on; its hold and fade times
        // come from the room's settings, set on the next line.
        titleFade.text = room.titleOfLevel;
        (titleFade.hold, titleFade.fade) = (s.titleHold, s.titleFade);
        room.titleOfComplete = Title("Room cleared", s.completeText, s.titleSize, new Vector2(0.5f, 0.6f));

        var left = DefaultControls.CreateText(canvas, s.leftText, 22, TextAnchor.MiddleRight, UiSkin.DimTextColor, "Zombies left label");
        // The label ends 8 units left of the screen's centre and the number begins 8 units right
        // of it. The 16-unit gap thus stays put however long either text gets.
        Put(left.RectTransform, new Vector2(0.5f, 1f), new Vector2(1f, 0.5f), new Vector2(-8, -92), new Vector2(360, 34));
        left.RaycastTarget = false;
        // Starts empty; the figure is left to the room controller, which gets this text as
        // numZombies.
        var count = DefaultControls.CreateText(canvas, "", 26, TextAnchor.MiddleLeft, name: "Zombies left");
        Put(count.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 0.5f), new Vector2(8, -92), new Vector2(120, 34));
        count.RaycastTarget = false;
        room.numZombies = count;
    }

    /// <summary>
    /// Places everything from one x, the player's start plus the gap. With a start of -5, a gap of
    /// 3 and a reach of 0.8, the barricade stands at -2, the player's right wall is at most -2.8
    /// and the repair corner lies at -3. Changing the gap moves them together.
    /// </summary>
    static void Barricade(TuningTable t, RoomSettings s, RoomLayout layout, float floor, PlayerMove move, Canvas hud, List<GameObject?> walk, SpriteSheet decor, SpriteSheet ui)
    {
        float x = layout.playerX + s.barricadeGap;
        var go = new GameObject("Barricade");
        // Off until its wall, sound, bar and player are set; switched on again near the end of
        // this method.
        go.SetActive(false);
        go.Transform.Position = new Vector3(x, floor, 0f);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        var wallObject = new GameObject("Barricade wall", go.Transform);
        var wallRenderer = wallObject.AddComponent<SpriteRenderer>();
        var frames = decor.Animation("barricade");
        // The first frame is shown at once, because the animation does not play by itself. The
        // animation must have at least one frame.
        wallRenderer.Sprite = frames.Frames[0];
        wallRenderer.SortingOrder = DrawOrder.Barricade;
        var wall = wallObject.AddComponent<AnimatorSprite>();
        wall.animations = [new AnimationSprite("barricade", frames.Frames.ToArray())];
        wall.initialAnimation = "barricade";
        wall.playStart = false;
        wall.loop = false;
        // The animator takes whole frames per second, so the sheet's rate is rounded, a half going
        // to the even number: 12.5 becomes 12.
        wall.speed = (int)MathF.Round(frames.Fps);

        var barricade = go.AddComponent<ZombieBarricade>();
        // Bound before the references below, so what the code sets has the last word over the
        // table. CheckTable binds this section in the same way, with the same decor sheet for the
        // names.
        TemplateTuning.BindBehaviours(t["barricade"], go, new ContentNames(decor));
        barricade.animatorWall = wall;
        barricade.sourceAudio = source;
        barricade.player = move;
        barricade.targetPositionX = x - s.barricadeBack;
        // The barricade keeps this very list, not a copy. The buttons in it are switched off
        // further down, before the barricade itself is switched on.
        barricade.buttonsControlls = walk;
        // The smaller value wins, so a barricade can only shorten the player's range: a wall
        // already nearer than the barricade stays where it is.
        move.rightWall = MathF.Min(move.rightWall, x - s.barricadeReach);

        // The bar under the player's health, shown once the barricade is hurt.
        var frame = DefaultControls.CreateImage(hud.Transform, "Barricade bar", ui["bar.frame"], Color.White);
        frame.RectTransform.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        frame.RectTransform.Pivot = new Vector2(0f, 1f);
        frame.RectTransform.AnchoredPosition = new Vector2(40f, -76f);
        frame.RectTransform.SizeDelta = new Vector2(300f, 20f);
        frame.RaycastTarget = false;
        var icon = DefaultControls.CreateImage(frame.Transform, "Barricade icon", ui["icon.repair"], Color.White);
        icon.RectTransform.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        // The right-hand pivot on the frame's left edge puts the icon outside the bar. With the
        // bar at 40, a gap of 6 and a width of 28, it spans 6 to 34 from the HUD's left edge.
        icon.RectTransform.Pivot = new Vector2(1f, 0.5f);
        icon.RectTransform.AnchoredPosition = new Vector2(-6f, 0f);
        icon.RectTransform.SizeDelta = new Vector2(28f, 28f);
        icon.RaycastTarget = false;
        var fill = DefaultControls.CreateImage(frame.Transform, "Barricade fill", ui["bar.fill.barricade"], Color.White);
        // Four units of margin on each side leave 292 by 12 inside the 300 by 20 frame. The pivot
        // then moves to the left edge, so that a change of width or scale leaves that edge fixed,
        // and the position of 4 restores the left margin after the pivot has moved.
        fill.RectTransform.Stretch(4f, 4f, 4f, 4f);
        fill.RectTransform.Pivot = new Vector2(0f, 0.5f);
        fill.RectTransform.AnchoredPosition = new Vector2(4f, 0f);
        fill.RaycastTarget = false;
        barricade.indicatorHealth = fill.RectTransform;
        // Hidden while it stands whole; the bar shows itself at the first blow.
        foreach (var b in walk) b?.SetActive(false);

        go.SetActive(true);
        // The corner lies 0.2 to the left of the limit this barricade sets for the player, so that
        // he can get to it instead of being stopped short.
        RepairCorner(t, x - s.barricadeReach - 0.2f, floor, ui);
    }

    /// <summary>
    /// Makes two things that belong together: the panel with its repair logic on a canvas of its
    /// own, and the spot in the room that gets that panel and its close button.
    /// </summary>
    static void RepairCorner(TuningTable t, float x, float floor, SpriteSheet ui)
    {
        var canvas = DefaultControls.CreateCanvas("Repair Canvas", 16).Transform;
        var panel = DefaultControls.CreateTitledPanel(canvas, "Barricade · Баррикада", "Repair panel");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 300));
        var p = panel.Transform;
        var track = DefaultControls.CreateImage(p, "Repair track", ui["bar.frame"], Color.White);
        track.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(420, 30));
        var indicator = DefaultControls.CreateImage(track.Transform, "Repair indicator", ui["bar.fill.white"], Color.White);
        // The same inset and left pivot as the barricade's bar, here leaving 412 by 22 of the 420
        // by 30 track.
        indicator.RectTransform.Stretch(4f, 4f, 4f, 4f);
        indicator.RectTransform.Pivot = new Vector2(0f, 0.5f);
        indicator.RectTransform.AnchoredPosition = new Vector2(4f, 0f);
        var health = DefaultControls.CreateText(p, "", 26, TextAnchor.MiddleCenter, name: "Repair health");
        health.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -135), new Vector2(420, 36));
        var money = DefaultControls.CreateText(p, "", 24, TextAnchor.MiddleCenter, UiSkin.AccentColor, "Repair money");
        money.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -172), new Vector2(420, 32));

        // The repair reaches the player's money through a StoreWeapons component, so the panel
        // carries one with the store's own id. Both it and the repair write to the same money
        // text.
        var cashier = panel.GameObject.AddComponent<StoreWeapons>();
        cashier.idStore = GameContent.Store.store.idStore;
        cashier.moneyDisplay = money;
        var repair = panel.GameObject.AddComponent<RepairBarricade>();
        // Must come before the button is made, since its label is written once from the bound cost
        // and recovery. With a cost of 50 and a recovery of 100 it ends in "$50  +100"; bound
        // later, it would show the component's defaults.
        TemplateTuning.BindBehaviours(t["repair"], panel.GameObject);
        var buy = DefaultControls.CreateButton(p, "Repair · Починить  $" + NumberText.Format(repair.cost) + "  +" + NumberText.Format(repair.sizeRecoveryHelath), 300, 50, RepairButton);
        // Centred at -85 and 300 wide, this button spans -235 to 65, and the close button spans 90
        // to 240. That leaves 25 units between them inside a panel reaching 260 to each side.
        buy.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-85, 24), new Vector2(300, 50));
        var close = DefaultControls.CreateButton(p, "Go on · Дальше", 150, 50, CloseRepairButton);
        close.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(165, 24), new Vector2(150, 50));
        PanelBack.Presses(panel.GameObject, close);
        repair.healthBarricade = health;
        repair.healthIndicator = indicator;
        repair.money = money;
        repair.addHelath = buy;
        repair.storeWeapon = cashier;

        var spot = new GameObject("Repair corner");
        spot.SetActive(false);
        spot.Transform.Position = new Vector3(x, floor, 0f);
        var area = spot.AddComponent<InteractionArea>();
        // Takes the numbers for the interaction from the same "door" section that the doors use,
        // so a change there alters both.
        TemplateTuning.BindBehaviours(HouseScene.Table["door"], spot);
        // Set after the binding, so that the shared door numbers can't make the corner work only
        // once.
        area.onceActivate = false;
        area.icon = ui["icon.repair"];
        var corner = spot.AddComponent<RepairCorner>();
        corner.panel = panel.GameObject;
        corner.close = close;
        spot.SetActive(true);
    }

    /// <summary>
    /// Builds one door. The object's name is its section name without the prefix, and other doors
    /// point at it by that name through Door.positionName, so renaming the section breaks those
    /// links. In an expression a bare "Door" in this class means this method, which is why SaveKeys
    /// writes the component's full name with global::.
    /// </summary>
    static void Door(TuningSection section, float floor, SpriteSheet decor, SpriteSheet ui)
    {
        var d = DoorOf(section);
        var go = new GameObject(section.Name[DoorPrefix.Length..]);
        go.SetActive(false);
        go.Transform.Position = new Vector3(d.x, floor, 0f);
        // A door with no sprite name gets no picture of its own, but still has its interaction
        // area and its mark.
        if (d.sprite.Length > 0)
        {
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = decor[d.sprite];
            r.SortingOrder = DrawOrder.Furniture;
        }
        var area = go.AddComponent<InteractionArea>();
        // The shared door numbers go first and the door's own section is bound after the Door
        // component is added. A value given in both places therefore ends up as the door's own.
        TemplateTuning.BindBehaviours(HouseScene.Table["door"], go);
        area.icon = ui["touch.use"];
        var door = go.AddComponent<Door>();
        TemplateTuning.BindBehaviours(section, go);
        door.soundCurrentDoor = ContentArt.Sounds.Find("door_open");
        var mark = new GameObject("Cleared mark", go.Transform).AddComponent<SpriteRenderer>();
        mark.Sprite = decor["door.mark.cleared"];
        mark.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        // One step above the door's own order, so that the mark is drawn over the door picture and
        // not hidden by it.
        mark.SortingOrder = DrawOrder.FurnitureMark;
        door.markClearRoom = mark.GameObject;
        go.SetActive(true);
    }

    /// <summary>The wall's pictures and the floor's furniture: each slot its own start in the list, moved on by the corridor.</summary>
    static void Decorations(RoomSettings s, float floor, int roomIndex)
    {
        var decor = ContentArt.Sheet("decor");
        var furniture = ContentArt.Sheet("furniture");
        var root = new GameObject("Decorations").Transform;
        var wall = s.decorSprites.Select(n => (Sprite?)decor[n]).ToArray();
        // The list holds pairs of x and height above the floor, and a lone last number is ignored.
        // The slot number times 3 plus the room index times 5 shifts the pictures: slot 1 in room
        // 2 has offset 13, so a list of 7 starts at picture 6. Order -98 lies between the walls
        // and the dust.
        for (int i = 0; i + 1 < s.decor.Length; i += 2)
            Slot(root, "Decor " + NumberText.Format(i / 2), new Vector3(s.decor[i], floor + s.decor[i + 1], 0f), Rotated(wall, i / 2 * 3 + roomIndex * 5), -98, 4, false);
        var floorSprites = s.furnitureSprites.Select(n => (Sprite?)furniture[n]).ToArray();
        // Furniture has one x per piece and stands on the floor line. Order -95 puts it in front
        // of the dust but behind the doors. Unlike the wall pictures it may be mirrored but is not
        // tilted.
        for (int i = 0; i < s.furniture.Length; i++)
            Slot(root, "Furniture " + NumberText.Format(i), new Vector3(s.furniture[i], floor, 0f), Rotated(floorSprites, i * 4 + roomIndex * 3), -95, 0, true);
    }

    /// <summary>
    /// Returns a copy that starts further along and wraps round: [a, b, c] by 4 gives [b, c, a]. An
    /// empty list comes back as it is. The offset must not be negative, because the remainder keeps
    /// its sign and would index before the start.
    /// </summary>
    static Sprite?[] Rotated(Sprite?[] list, int by)
    {
        if (list.Length == 0) return list;
        var r = new Sprite?[list.Length];
        for (int i = 0; i < list.Length; i++) r[i] = list[(i + by) % list.Length];
        return r;
    }

    static void Slot(Transform root, string name, Vector3 at, Sprite?[] sprites, int order, int tilt, bool flip)
    {
        var go = new GameObject(name, root);
        go.SetActive(false);
        go.Transform.Position = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.SortingOrder = order;
        // The renderer gets no sprite here: choosing one from the list is left to SpriteRoom,
        // which must have its mode and list before the object is switched on.
        var pick = go.AddComponent<SpriteRoom>();
        pick.modeSelect = ModeSelectSprite.LoopStartRandom;
        pick.sprites = sprites;
        pick.rotateRandom = tilt;
        pick.flipX = flip;
        go.SetActive(true);
    }

    static void Motes(RoomSettings s, float floor)
    {
        // A count of zero or less means a room without dust, and no object is made.
        if (s.motes <= 0) return;
        var effects = ContentArt.Sheet("effects");
        var go = new GameObject("Motes");
        go.SetActive(false);
        go.Transform.Position = new Vector3(0f, floor + s.motesTop, 0f);
        // Carries only a colour and a drawing order; the pictures go to the Showfall component
        // through its own list.
        var style = go.AddComponent<SpriteRenderer>();
        style.Color = s.motesColor;
        style.SortingOrder = DrawOrder.Motes;
        var fall = go.AddComponent<Showfall>();
        fall.quantity = s.motes;
        fall.gravity = s.motesGravity;
        // Fewer than four numbers count as no area at all, and this default takes their place.
        var a = s.motesArea.Length >= 4 ? s.motesArea : [0f, 1f, 0f, 1f];
        // The table's second and third numbers change places on the way in, and the third is
        // measured from the floor. With the floor at -2, [-4, 8, 0.5, 3] gives Rect(-4, -1.5, 8,
        // 3).
        fall.ground = new Rect(a[0], floor + a[2], a[1], a[3]);
        fall.sprities = effects.Sprites.Where(x => x.Name.StartsWith("mote.", StringComparison.Ordinal)).Select(x => (Sprite?)x.Sprite).ToArray();
        go.SetActive(true);
    }

    static void Ambience(RoomSettings s)
    {
        var clip = ContentArt.Sounds.Find("ambience_house");
        // A missing clip is no error: the room simply stays without its hum.
        if (clip is null) return;
        var go = new GameObject("Ambience");
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        var fade = go.AddComponent<SoundFadeOut>();
        fade.sound = source;
        // With fewer than two numbers, SoundFadeOut keeps its own start and end times.
        if (s.ambience.Length >= 2)
        {
            fade.startTime = s.ambience[0];
            fade.endTime = s.ambience[1];
        }
        go.SetActive(true);
    }

    static void Fps(Canvas hud)
    {
        var text = DefaultControls.CreateText(hud.Transform, "", 18, TextAnchor.LowerLeft, UiSkin.DimTextColor, "FPS");
        text.RectTransform.Place(new Vector2(0f, 0f), new Vector2(12, 150), new Vector2(200, 26));
        text.RectTransform.Pivot = new Vector2(0f, 0f);
        text.RaycastTarget = false;
        text.GameObject.AddComponent<DisplayFPS>().text = text;
        // The readout starts hidden, and the key shows it.
        text.GameObject.SetActive(false);
        // The toggle sits on the HUD and not on the text it hides: on the text's object its Update
        // would stop with the first hiding, and the key could not bring the readout back.
        var toggle = hud.GameObject.AddComponent<DebugKeyToggle>();
        toggle.key = FpsKey;
        toggle.target = text.GameObject;
    }

    // ---- the lint ----

    /// <summary>The content lint of the rooms' table.</summary>
    public static void CheckTable(TuningTable rooms)
    {
        // Goes by the rooms the game builds, not by the table's sections, so a missing section is
        // caught. Errors point at the key's line, or at the section's own line when the key is
        // absent.
        foreach (var scene in HouseScene.Rooms)
        {
            var name = SectionOf(scene);
            var section = rooms.Find(name) ?? throw new TuningException(rooms.File, 0, null, $"the game builds the room '{scene}', but the table has no [{name}]");
            var s = Settings(section);
            if (Array.IndexOf(HouseScene.Rooms, s.next) < 0)
                throw new TuningException(rooms.File, section.Get("next")?.Line ?? section.Line, "next", $"'{s.next}' is no room the game builds ({string.Join(", ", HouseScene.Rooms)})");
            var decor = ContentArt.Sheet("decor");
            var furniture = ContentArt.Sheet("furniture");
            foreach (var n in s.decorSprites)
                if (decor.Find(n) is null) throw new TuningException(rooms.File, section.Get("decorSprites")?.Line ?? section.Line, "decorSprites", $"no sprite '{n}' in {decor.File}");
            foreach (var n in s.furnitureSprites)
                if (furniture.Find(n) is null) throw new TuningException(rooms.File, section.Get("furnitureSprites")?.Line ?? section.Line, "furnitureSprites", $"no sprite '{n}' in {furniture.File}");
            // Decorations reads this list two by two and would silently drop an odd last number,
            // so it is refused here.
            if (s.decor.Length % 2 != 0) throw new TuningException(rooms.File, section.Get("decor")?.Line ?? section.Line, "decor", "decorations come in pairs: x, height");
            Template.Create(name, root =>
            {
                // Binds the section to a real controller, as Furnish does. CheckRegistry runs
                // inside because it needs the bound room numbers.
                var room = root.AddComponent<ZombiesInRoom>();
                TemplateTuning.BindBehaviours(section, root);
                CheckRegistry(rooms, section, room, s);
            });
        }
        // Both sections are required even if no room in the table has a barricade.
        foreach (var key in new[] { "barricade", "repair" }) _ = rooms.Find(key) ?? throw new TuningException(rooms.File, 0, null, $"the rooms build the {key}, but the table has no [{key}]");
        Template.Create("Barricade lint", root => { root.AddComponent<ZombieBarricade>(); TemplateTuning.BindBehaviours(rooms["barricade"], root, new ContentNames(ContentArt.Sheet("decor"))); });
        Template.Create("Repair lint", root => { root.AddComponent<RepairBarricade>(); TemplateTuning.BindBehaviours(rooms["repair"], root); });
        CheckDoors(rooms);
        CheckButtonNames();
    }

    /// <summary>
    /// The living zombies of all the room's managers (with the extra limit of a room designed
    /// beyond the full level) and the ragdolls kept must fit the zombie registry together.
    /// </summary>
    static void CheckRegistry(TuningTable rooms, TuningSection section, ZombiesInRoom room, RoomSettings s)
    {
        // Rooms beyond roomMax add one zombie each, up to MaxExtraLimit. With roomMax 10, room 12
        // adds 2 if the limit allows it, and room 5 adds none.
        int living = Math.Clamp(room.room - room.roomMax, 0, ZombiesInRoom.MaxExtraLimit);
        var wave = s.wave.Length > 0 ? rooms.Find(s.wave) ?? throw new TuningException(rooms.File, section.Get("wave")?.Line ?? section.Line, "wave", $"no section [{s.wave}]") : null;
        // A manager listed twice counts twice.
        foreach (var m in s.managers) living += ManagerLimit(m, wave);
        // Filling the registry exactly is allowed; one zombie more is refused.
        if (living + ZombieInHome.DefaultRagdolls > ZombieInHome.RegistrySize)
            throw new TuningException(rooms.File, section.Get("managers")?.Line ?? section.Line, "managers",
                $"[{section.Name}]: {NumberText.Format(living)} zombies on stage and {NumberText.Format(ZombieInHome.DefaultRagdolls)} ragdolls overflow the registry of {NumberText.Format(ZombieInHome.RegistrySize)} zombies");
    }

    /// <summary>The on-stage limit of the zombies' table's manager <paramref name="name"/>, with a room's <paramref name="wave"/> over it.</summary>
    static int ManagerLimit(string name, TuningSection? wave)
    {
        // The manager is looked up in the zombies' table, but its name came from the rooms' table,
        // so the error names the latter, with no line known here.
        var section = ZombieTemplates.Table.Find(ZombieManagers.Prefix + name)
            ?? throw new TuningException(TableFile, 0, "managers", $"no manager [{ZombieManagers.Prefix}{name}] in {ZombieTemplates.TableFile}");
        int limit = 0;
        Template.Create("Wave lint", root =>
        {
            var m = root.AddComponent<ManagerZombies>();
            TemplateTuning.BindBehaviours(section, root);
            // Bound over the manager's own numbers, so that the wave's values count where it gives
            // them.
            if (wave is not null) TemplateTuning.BindBehaviours(wave, root);
            // A manager can't have more on stage than it has in total: a limit of 8 with a total
            // of 6 counts as 6.
            limit = Math.Min(m.limitOnStage, m.total);
        });
        // Already set at this point, because Template.Create runs the function before it returns.
        return limit;
    }

    static void CheckDoors(TuningTable rooms)
    {
        // Doors are checked as a whole list, since the name test and the target test both compare
        // a door with others.
        var doors = Doors(rooms).ToList();
        var names = doors.Select(d => d.Name[DoorPrefix.Length..]).ToList();
        for (int i = 0; i < doors.Count; i++)
        {
            var section = doors[i];
            // Compares each ordered pair, so a clash is found whichever of the two names is
            // longer: "hall_left" ends with "left" and is refused. Two equal names fail as well.
            for (int j = 0; j < names.Count; j++)
                if (i != j && names[i].EndsWith(names[j], StringComparison.Ordinal))
                    throw new TuningException(rooms.File, section.Line, null, $"the door name '{names[i]}' ends with the door name '{names[j]}'; the saved list of closed doors would take one for the other");
            var d = DoorOf(section);
            if (Array.IndexOf(HouseScene.Rooms, d.room) < 0)
                throw new TuningException(rooms.File, section.Get("room")?.Line ?? section.Line, "room", $"'{d.room}' is no room the game builds ({string.Join(", ", HouseScene.Rooms)})");
            if (d.sprite.Length > 0 && ContentArt.Sheet("decor").Find(d.sprite) is null)
                throw new TuningException(rooms.File, section.Get("sprite")!.Value.Line, "sprite", $"no sprite '{d.sprite}' in {ContentArt.Sheet("decor").File}");
            Template.Create("Door lint", root =>
            {
                var door = root.AddComponent<Door>();
                TemplateTuning.BindBehaviours(section, root);
                // An empty scene name passes. A filled one must be a room the game builds, spelled
                // as in HouseScene.Rooms.
                if (door.sceneName.Length > 0 && Array.IndexOf(HouseScene.Rooms, door.sceneName) < 0)
                    throw new TuningException(rooms.File, section.Get("Door.sceneName")?.Line ?? section.Line, "Door.sceneName", $"'{door.sceneName}' is no room the game builds");
                // The named door must stand in the target scene, not merely exist: a door leading
                // to "house.hall" with position "left" needs a [door.left] whose room is
                // "house.hall". An empty position name skips the test.
                if (door.positionName.Length > 0 && !doors.Any(o => o.Name[DoorPrefix.Length..] == door.positionName && DoorOf(o).room == door.sceneName))
                    throw new TuningException(rooms.File, section.Get("Door.positionName")?.Line ?? section.Line, "Door.positionName", $"no door '{door.positionName}' stands in '{door.sceneName}'");
            });
        }
    }

    /// <summary>Save keys a button name must never be: the layout store keys the buttons' places by their names.</summary>
    public static readonly string[] SaveKeys =
    [
        global::Holdout.Door.KeyBlocked, global::Holdout.Door.KeyTargetPosition, global::Holdout.Door.KeyOpeningScene,
        SettingsStartGame.KeyIdPlayer, SettingsStartGame.KeyAttempt, SettingsStartGame.KeyVersion, SettingsStartGame.KeySelectedManagerRoom,
    ];

    /// <summary>
    /// Tests the two button names against the fixed keys by equality, and against keys made with a
    /// changing front part by their ending. A button called "Repair money" would be refused for its
    /// ending. A button added to these rooms has to join this list to be checked.
    /// </summary>
    static void CheckButtonNames()
    {
        foreach (var name in new[] { RepairButton, CloseRepairButton })
            if (Array.IndexOf(SaveKeys, name) >= 0 || name.EndsWith(RepairBarricade.KeySuffix, StringComparison.Ordinal) || name.EndsWith("money", StringComparison.Ordinal))
                throw new TuningException(TableFile, 0, null, $"the button name '{name}' is also a save key");
    }
}
