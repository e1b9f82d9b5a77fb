using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// The training mode's two scenes: the menu with its two sliders (how many zombies at once, how
/// often new ones come; each drawn as a row of icons) and the training room, the hall without
/// barricade with the zombies at the chosen pace and dummies wheeled in one at a time.
/// </summary>
public static class TrainingScene
{
    public const string Name = "training";
    public const string MenuName = "training.menu";
    public const string ResultName = "training.result";
    public const string TableFile = "training.table";
    public const string DummyTag = "Dummy";
    static readonly PhysicsMaterial2D Straw = new("wood");

    static TuningTable? table;

    static TrainingScene()
    {
        StaticState.Register(static () => table = null);
    }

    public static TuningTable Table => table ??= TuningTable.Load(ContentFiles.DataPath(TableFile));

    public static TrainingArt Art(TuningSection section)
    {
        var art = new TrainingArt();
        TemplateTuning.BindRecord(section, art);
        return art;
    }

    public static void CheckTable(TuningTable t)
    {
        var art = Art(t["training"]);
        _ = HouseScene.Table[art.room];
        _ = ZombieTemplates.Table[ZombieManagers.Prefix + art.manager];
        Dummy(art, 0f);
    }

    /// <summary>The training room.</summary>
    public static void Build(Scene scene)
    {
        var art = Art(Table["training"]);
        HouseScene.Build(HouseScene.Table[art.room], Name, (floor, room, player, canvas) =>
        {
            // The training is no part of the session: it costs no life and leaves the session's
            // health and weapons as they were; a fallen player starts the training room again.
            player.inSession = false;
            player.sceneReplay = player.sceneGameOver = Name;
            // Hits earn the training's score but no money: nothing pays it out here.
            if (player.textMoney.Exists()) player.textMoney.Transform.Parent?.GameObject.SetActive(false);
            var manager = ZombieManagers.Build(art.manager, floor, room.width, room.width);
            var go = new GameObject("Dummies");
            go.SetActive(false);
            go.Transform.Position = new Vector3(art.dummyStart, floor, 0f);
            var dummies = go.AddComponent<ManagerTestDummy>();
            dummies.timeStart = art.dummyDelay;
            dummies.speed = -art.dummySpeed;
            dummies.lineStop = art.dummyStop;
            dummies.entities.Add(Dummy(art, floor));
            go.SetActive(true);
            new GameObject("Training").AddComponent<TrainingManager>().manager = manager;
        });
        // Leaving the training shows what it booked.
        foreach (var pause in World.FindObjectsOfType<GamePause>(includeInactive: true)) pause.sceneMenu = ResultName;
    }

    /// <summary>What leaving the training shows: its score, time and kills.</summary>
    public static void BuildResult(Scene scene) => SessionScenes.BuildTrainingResult(MenuName);

    /// <summary>A training dummy: the dummy rig standing on its post, each part a hit collider of wood, one body that falls when kicked.</summary>
    public static Template Dummy(TrainingArt art, float floor)
    {
        // The dummy falls and is hit like a zombie: the zombies' layers.
        var zombie = ZombieTemplates.Art(ZombieTemplates.Table["walker"]);
        var stamps = ContentArt.Sheet("stamps");
        return Template.Create("Dummy", root =>
        {
            root.Tag = DummyTag;
            var dummy = root.AddComponent<TestDummy>();
            dummy.fallSpin = art.dummyFallSpin;
            var holes = new Material(Shader.SpriteHoles, "dummy holes");
            holes.SetTexture("_HoleTex", stamps.SpriteOnOwnTexture(art.shaderHole).Texture);
            holes.SetTexture("_BloodTex", stamps.SpriteOnOwnTexture(art.shaderBlood).Texture);
            dummy.materialHolesSkin = holes;

            var body = new GameObject("Body", root.Transform) { Layer = zombie.ragdollLayer };
            body.Transform.LocalScale = new Vector3(art.dummyScale, art.dummyScale, 1f);
            var rig = ContentArt.Rigs["dummy"];
            var figure = rig.Assemble("dummy", ContentArt.Library.Find, body.Transform, "Figure");
            figure.Apply("stand");
            var rb = body.AddComponent<Rigidbody2D>();
            rb.Mass = art.dummyMass;
            dummy.rigidbodies.Add(rb);
            float top = 0f, half = 0.1f;
            foreach (var r in figure.Renderers)
            {
                var go = r.GameObject;
                go.Tag = DummyTag;
                go.Layer = zombie.hitLayer;
                var box = go.AddComponent<BoxCollider2D>();
                var b = r.Sprite!.LocalBounds;
                box.Size = new Vector2(b.Size.X, b.Size.Y);
                box.Offset = new Vector2(b.Center.X, b.Center.Y);
                box.IsTrigger = true;
                box.SharedMaterial = Straw;
                dummy.spritesRigidbodies.Add(r);
                var world = r.Bounds;
                top = MathF.Max(top, world.YMax);
                half = MathF.Max(half, world.Width * 0.25f);
            }
            // The solid body the floor holds: the post's height, half the figure's width.
            var solid = body.AddComponent<BoxCollider2D>();
            solid.Size = new Vector2(half * 2f / art.dummyScale, top / art.dummyScale);
            solid.Offset = new Vector2(0f, top / art.dummyScale / 2f);
            root.Transform.Position = new Vector3(0f, floor, 0f);
        });
    }

    /// <summary>The training menu: the two sliders with their icon rows, Start and Back.</summary>
    public static void BuildMenu(Scene scene)
    {
        var art = Art(Table["training"]);
        var ui = ContentArt.Sheet("ui");
        SessionScenes.Camera();
        var canvas = DefaultControls.CreateCanvas("Training Canvas", 10).Transform;
        HouseBackdrop.BehindMenu(canvas);
        var panel = DefaultControls.CreateTitledPanel(canvas, "Training · Тренировка", "Training panel");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 420));
        var go = new GameObject("Training", panel.Transform);
        go.SetActive(false);
        var training = go.AddComponent<TrainingManager>();
        training.defaultLimitOnStage = art.defaultLimit;
        training.defaultPeriodAdd = art.defaultPeriod;

        training.limitOnStage = SliderRow(panel.Transform, "Zombies at once · Зомби сразу", -80, art.limitMin, art.limitMax, true, "Limit",
            v => NumberText.Format((int)v));
        training.icons.AddRange(IconRow(panel.Transform, ui["icon.training.limit"], -130, art.limitMax, art, "Limit icon "));
        training.periodAdd = SliderRow(panel.Transform, "New ones every · Новые каждые", -190, art.periodMin, art.periodMax, false, "Period",
            v => NumberText.Format(v, "0.0") + (SimpleLocalisation.isRussia() ? " с" : " s"));
        training.iconsPeriod.AddRange(IconRow(panel.Transform, ui["icon.training.period"], -240, 5, art, "Period icon "));

        var start = DefaultControls.CreateButton(panel.Transform, "Start · Начать", 260, 50, "Start training");
        start.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(140, 50), new Vector2(260, 50));
        start.OnClick.AddListener(() => SceneManager.LoadScene(Name));
        var back = DefaultControls.CreateButton(panel.Transform, "Back · Назад", 260, 50, "Back");
        back.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-140, 50), new Vector2(260, 50));
        back.OnClick.AddListener(() => SceneManager.LoadScene(ScreensScene.Name));
        PanelBack.Presses(panel.GameObject, back);
        go.SetActive(true);
    }

    /// <summary>A caption, the slider, and between them its value in words of <paramref name="shown"/>, kept up as it moves.</summary>
    static Slider SliderRow(Transform panel, string label, float y, float min, float max, bool whole, string name, Func<float, string> shown)
    {
        var text = DefaultControls.CreateText(panel, label, 22, TextAnchor.MiddleLeft, UiSkin.TextColor, name + " label");
        text.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-150, y), new Vector2(280, 40));
        var slider = DefaultControls.CreateSlider(panel, min, max, min, whole, 280, name);
        slider.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(150, y), new Vector2(280, 30));
        var value = DefaultControls.CreateText(panel, shown(slider.Value), 22, TextAnchor.MiddleRight, UiSkin.AccentColor, name + " value");
        value.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-60, y), new Vector2(90, 40));
        value.Shadow = true;
        slider.OnValueChanged.AddListener(v => value.Content = shown(v));
        return slider;
    }

    static IEnumerable<Image> IconRow(Transform panel, Sprite icon, float y, int count, TrainingArt art, string name)
    {
        float width = art.iconStep * (count - 1);
        for (int i = 0; i < count; i++)
        {
            var image = DefaultControls.CreateImage(panel, name + NumberText.Format(i + 1), icon, Color.White);
            image.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-width / 2f + i * art.iconStep, y), new Vector2(art.iconSize, art.iconSize));
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            yield return image;
        }
    }
}
