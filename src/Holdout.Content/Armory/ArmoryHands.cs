using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>One step of the armory's opening: at a game time, pick a weapon, press or release the trigger, or reload.</summary>
public readonly record struct ArmoryStep(float Time, ArmoryAction Action, int Weapon = 0);

public enum ArmoryAction { Select, Press, Release, Reload }

/// <summary>
/// The hands of the armory: they hold one of the weapons and do for it what the player does in
/// the game. The mouse aims and its left button is the trigger; 1, 2 and 3 (or Q) pick a weapon,
/// R reloads. The weapon put away shows on the back. Until someone touches the mouse or the
/// keyboard, a scripted opening plays, so a run with a frame count shows shots and reloads.
/// </summary>
public class ArmoryHands : Behaviour, IWeaponHolder
{
    public List<Weapon> weapons = new();
    public int current;
    /// <summary>Shows the weapon put away last, slung on the back.</summary>
    public SpriteRenderer? spare;
    public TextRenderer? status;
    public AudioSource? audioSource;
    /// <summary>The opening, in order of time.</summary>
    public List<ArmoryStep> script = new();
    /// <summary>Where the opening aims.</summary>
    public Vector2 scriptAim;

    [Runtime] public int shots;

    int nextStep;
    bool scripted = true;
    bool scriptTrigger;
    bool lastTrigger;
    Vector3 lastMouse;
    double startedAt;
    Vector2 aim;
    MethodHitsBullets? onHit;
    (int Index, int Rounds, bool Reload, string Animation) shown = (-1, -1, false, "");
    bool developer;

    public Weapon Current => weapons[current];

    protected override void Awake() => onHit = _ => { };

    protected override void Start()
    {
        lastMouse = Input.mousePosition;
        startedAt = Time.realtimeSinceStartup;
        aim = scriptAim;
        for (int i = 0; i < weapons.Count; i++)
        {
            weapons[i].player = this;
            // Put away now, so each draws when it is first picked.
            if (i != current) weapons[i].GameObject.SetActive(false);
        }
        if (spare.Exists()) weapons[(current + 1) % weapons.Count].UpdateRenderSpare(spare);
    }

    protected override void LateUpdate()
    {
        if (weapons.Count == 0) return;
        // Any touch of the mouse or keyboard ends the opening; the pointer's place is settled
        // only once the window is up, so motion counts after the first half second.
        var mouse = Input.mousePosition;
        bool moved = mouse != lastMouse && Time.realtimeSinceStartup - startedAt > 0.5;
        lastMouse = mouse;
        // F3 only shows the developer's text: the opening plays on under it.
        if (scripted && ((Input.anyKeyDown && !Input.GetKeyDown(DeveloperText.ToggleKey)) || moved)) scripted = false;
        if (scripted) RunScript();
        else ReadInput();

        var weapon = Current;
        var line = weapon.GetWeapon();
        if (line is null) return;

        var pivot = new Vector2(Transform.Position.X, Transform.Position.Y);
        Transform.Rotation = MathX.Clamp(MathX.DeltaAngle(0f, MathX.Atan2Deg(aim.Y - pivot.Y, aim.X - pivot.X)), -70f, 70f);

        bool trigger = scripted ? scriptTrigger : Input.GetMouseButton(0);
        if (trigger != lastTrigger)
        {
            weapon.OnTriggerShot(trigger);
            // An empty weapon reloads when the trigger is pressed.
            if (trigger && line.magazine <= 0 && !weapon.reload) weapon.StartReload();
        }
        lastTrigger = trigger;

        // No shots while reloading.
        if (line.IsReady(trigger && !weapon.reload))
        {
            var m = line.Transform.TransformPoint(line.boltX, line.boltY, 0f);
            weapon.Shot(Vector2.Distance(new Vector2(m.X, m.Y), aim), onHit!);
            shots++;
        }
        ShowStatus(weapon, line);
    }

    void RunScript()
    {
        while (nextStep < script.Count && script[nextStep].Time <= Time.time)
        {
            var step = script[nextStep++];
            switch (step.Action)
            {
                case ArmoryAction.Select: Select(step.Weapon); break;
                case ArmoryAction.Press: scriptTrigger = true; break;
                case ArmoryAction.Release: scriptTrigger = false; break;
                case ArmoryAction.Reload: ReloadWeapon(); break;
            }
        }
    }

    void ReadInput()
    {
        if (Input.GetKeyDown(KeyCode.Alpha1)) Select(0);
        else if (Input.GetKeyDown(KeyCode.Alpha2)) Select(1);
        else if (Input.GetKeyDown(KeyCode.Alpha3)) Select(2);
        else if (Input.GetKeyDown(KeyCode.Q)) Select((current + 1) % weapons.Count);
        if (Input.GetKeyDown(KeyCode.R)) ReloadWeapon();
        if (Camera.main.Exists())
        {
            var w = Camera.main.ScreenToWorldPoint(Input.mousePosition);
            aim = new Vector2(w.X, w.Y);
        }
    }

    /// <summary>Puts the weapon in the hands away (onto the back) and takes weapon <paramref name="index"/>.</summary>
    public void Select(int index)
    {
        if (index == current || index < 0 || index >= weapons.Count) return;
        var old = Current;
        if (old.GetWeapon() is { } line) line.IsReady(false);   // a held trigger does not carry over
        old.GameObject.SetActive(false);
        if (spare.Exists()) old.UpdateRenderSpare(spare);
        current = index;
        Current.GameObject.SetActive(true);
        lastTrigger = false;
    }

    public void PlaySound(AudioClip clip)
    {
        if (audioSource.Exists()) audioSource.PlayOneShot(clip);
    }

    public void ReloadWeapon() => Current.StartReload();

    /// <summary>Firearms swing nothing.</summary>
    public void AxeStrike(int angleBody, int frames, int speedAnimation) { }

    void ShowStatus(Weapon weapon, WeaponLine line)
    {
        if (!status.Exists()) return;
        var now = (current, line.magazine, weapon.reload, weapon.reload && weapon.animator is { } a ? a.currentAnimation.name : "");
        if (now == shown && developer == DeveloperText.Shown) return;
        developer = DeveloperText.Shown;
        shown = now;
        // The reload's step is the developer's; the player sees that a reload runs.
        string reloading = !now.Item3 ? "" : DeveloperText.Shown ? "   reloading: " + now.Item4 : "   reloading";
        status.Text = $"{weapon.Name}   {NumberText.Format(line.magazine)}/{NumberText.Format(line.magazineMax)}{reloading}";
    }
}
