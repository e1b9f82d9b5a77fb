using Holdout.Engine;

namespace Holdout.Content;

/// <summary>Shows and hides a developer readout (the frame rate) on a key.</summary>
public sealed class DebugKeyToggle : Behaviour
{
    public KeyCode key = KeyCode.F3;
    public GameObject? target;

    protected override void Update()
    {
        if (Input.GetKeyDown(key) && target.Exists()) target.SetActive(!target.ActiveSelf);
    }
}
