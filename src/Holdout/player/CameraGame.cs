using Holdout.Engine;

namespace Holdout;

/// <summary>
/// The game scene's camera: shows a fixed half-width of the world whatever the window's shape,
/// and keeps horizontally on the player (less <see cref="slide"/>) without ever showing past
/// the room's walls. A change of the window's size sets the view again.
/// </summary>
public class CameraGame : Behaviour
{
    /// <summary>Visible half-width of the view, in world units.</summary>
    public float width = 10f;
    /// <summary>The camera's x is the player's less this.</summary>
    public float slide;
    public float leftWall, rightWall;

    Camera? view;
    Player? player;
    int screenWidth, screenHeight;

    protected override void Awake()
    {
        view = GetComponent<Camera>();
        FitToScreen();
        player = World.FindObjectOfType<Player>();
        Enabled = player.Exists();
    }

    /// <summary>The orthographic size for a half-width on a screen of that aspect, in hundredths rounded half to even.</summary>
    public static float OrthographicSize(float width, float aspect) => MathX.Round(width / aspect * 100f) / 100f;

    void FitToScreen()
    {
        if (!view.Exists()) return;
        screenWidth = Screen.width;
        screenHeight = Screen.height;
        view.OrthographicSize = OrthographicSize(width, view.Aspect);
    }

    protected override void LateUpdate()
    {
        if (Screen.width != screenWidth || Screen.height != screenHeight) FitToScreen();
        if (!player.Exists()) return;
        float x = player.Transform.Position.X - slide;
        // The lower bound first: in a room narrower than the view the upper one wins.
        x = MathF.Max(x, leftWall + width);
        x = MathF.Min(x, rightWall - width);
        // An explosion's shake moves the view about the place it follows.
        x += CameraShake.OffsetOf(GameObject).X;
        var p = Transform.Position;
        Transform.Position = p with { X = x };
    }
}
