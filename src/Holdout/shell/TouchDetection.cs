/*
 * Update polls input each frame and passes a key or press to ListCameras or Touched, which both
 * report through NativeTestManager.ShowTestNative. Awake and OnDestroy keep one surviving instance
 * in a static field across scene loads. The developer-tools switch is read each frame, so turning
 * it on or off takes effect during play.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A developer's aid, kept across scene loads: P lists the cameras, L closes the test panel, and
/// every press reports the colliders under it (and classifies them like button clicks). Off
/// unless developer tools are on.
/// </summary>
public class TouchDetection : Behaviour
{
    public static TouchDetection? instance;

    [Runtime] public int n;
    readonly List<Collider2D> hits = new();

    static TouchDetection()
    {
        StaticState.Register(static () => instance = null);
    }

    protected override void Awake()
    {
        // A later copy destroys its own object, so the first one stays and presses are not
        // reported twice.
        if (instance.Exists() && instance != this)
        {
            World.Destroy(GameObject);
            return;
        }
        instance = this;
        World.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        // A duplicate rejected in Awake also ends here; the comparison stops it clearing the
        // survivor's reference.
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (!NativeTestManager.developerTools) return;
        if (Input.GetKeyDown(KeyCode.P)) ListCameras();
        if (Input.GetKeyDown(KeyCode.L)) NativeTestManager.instance?.ClosePanel();
        if (Input.GetMouseButtonDown(0)) Touched(Input.mousePosition);
    }

    void ListCameras()
    {
        var cameras = World.FindObjectsOfType<Camera>();
        for (int i = 0; i < cameras.Count; i++) Log.Info("Camera " + NumberText.Format(i) + " Name:" + cameras[i].Name);
        NativeTestManager.ShowTestNative("正在使用的摄像机们为：\n" + string.Join(";", cameras.Select(c => c.Name)));
    }

    void Touched(Vector3 screen)
    {
        var text = new System.Text.StringBuilder();
        // Each camera maps the press to its own world point, so a collider under two of them is
        // listed and classified twice.
        foreach (var camera in World.FindObjectsOfType<Camera>())
        {
            var world = camera.ScreenToWorldPoint(screen);
            Physics2D.OverlapPointAll(new Vector2(world.X, world.Y), LayerMask.All, hits);
            foreach (var hit in hits)
            {
                ShowADManager.ClickEvent(hit.Name);
                text.Append(hit.Name).Append(";\n");
            }
        }
        // Presses that hit nothing count too.
        n++;
        NativeTestManager.ShowTestNative(NumberText.Format(n) + "你点击到了这些按钮：\n" + text);
    }
}
