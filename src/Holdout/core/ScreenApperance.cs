using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The scene's full-screen fade overlay. A scene starts covered and fades in; a door asks for a
/// covering fade and loads the next scene when told the screen is covered. One request at a
/// time: while a requester's fade runs, other requesters are ignored.
/// </summary>
public class ScreenApperance : Behaviour
{
    public enum Action
    {
        None = 0,
        /// <summary>Fade the overlay out, revealing the scene.</summary>
        Enter = 1,
        /// <summary>Fade the overlay in, covering the scene.</summary>
        Exit = 2,
    }

    public Action action = Action.Enter;
    /// <summary>Seconds of a full fade.</summary>
    public float time = 1f;
    /// <summary>Put the overlay on top of its siblings at start.</summary>
    public bool slideFront = true;

    Image? image;
    Transform[] objectsEvent = Array.Empty<Transform>();

    /// <summary>The overlay of the current scene.</summary>
    public static ScreenApperance? main;

    /// <summary>Who asked for the running fade; "" when nobody did.</summary>
    public static string nameObject = "";

    static ScreenApperance()
    {
        StaticState.Register(() =>
        {
            main = null;
            nameObject = "";
        });
    }

    /// <summary>The recipients of the last notification.</summary>
    public IReadOnlyList<Transform> ObjectsEvent => objectsEvent;

    protected override void Start()
    {
        if (slideFront) Transform.SetAsLastSibling();
        image = GetComponent<Image>();
        if (image.Exists()) image.Enabled = true;
        else Log.Warning($"ScreenApperance '{Name}': no Image on the object; the fade is invisible.");
        main = this;
        nameObject = "";
        if (action == Action.None)
        {
            Alpha = 0f;
            action = Action.Enter;
            FixedUpdate();
        }
    }

    protected override void FixedUpdate()
    {
        float step = Time.fixedDeltaTime / time;
        if (action == Action.Exit)
        {
            Alpha = MathX.Clamp01(Alpha + step);
            if (Alpha >= 1f)
            {
                Notify<IScreenApperanceExit>(static (x, name) => x.OnScreenExit(name));
                nameObject = "";
            }
        }
        else if (action == Action.Enter)
        {
            Alpha = MathX.Clamp01(Alpha - step);
            if (Alpha <= 0f)
            {
                GameObject.SetActive(false);
                Notify<IScreenApperance>(static (x, name) => x.OnScreenApperance(name));
                nameObject = "";
            }
        }
    }

    /// <summary>Fades the overlay out (revealing the scene) for <paramref name="gameObjName"/>, unless another requester's fade runs.</summary>
    public void PlayEnter(string gameObjName)
    {
        if (!MayRequest(gameObjName)) return;
        GameObject.SetActive(true);
        action = Action.Enter;
        nameObject = gameObjName;
    }

    /// <summary>Fades the overlay in (covering the scene) for <paramref name="gameObjName"/>, unless another requester's fade runs.</summary>
    public void PlayExit(string gameObjName)
    {
        if (!MayRequest(gameObjName)) return;
        GameObject.SetActive(true);
        action = Action.Exit;
        nameObject = gameObjName;
        Notify<IScreenApperancePlayExit>(static (x, name) => x.OnScreenPlayExit(name));
    }

    static bool MayRequest(string gameObjName) => nameObject.Length == 0 || nameObject == gameObjName;

    float Alpha
    {
        get => image.Exists() ? image.Color.A : alphaWithoutImage;
        set
        {
            if (image.Exists()) image.Color = image.Color.WithAlpha(value);
            else alphaWithoutImage = value;
        }
    }

    float alphaWithoutImage = 1f;

    /// <summary>Calls every implementer on every active scene object; one that fails does not stop the others.</summary>
    void Notify<T>(Action<T, string> call) where T : class
    {
        var name = nameObject;
        var found = World.FindObjectsOfType<T>();
        var recipients = new Transform[found.Count];
        for (int i = 0; i < found.Count; i++)
        {
            var target = found[i];
            recipients[i] = ((Behaviour)(object)target).Transform;
            try { call(target, name); }
            catch (Exception e)
            {
                Log.Error($"{typeof(T).Name} on '{recipients[i].Name}': {e.GetType().Name}: {e.Message}");
            }
        }
        objectsEvent = recipients;
    }
}
