using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Places an instance of a template at the hit point. Keeps a ring of at most <see cref="max"/>
/// instances; when more are needed the oldest is moved.
/// </summary>
public class CreateGameObject : ComponentArea
{
    public Template? obj;
    public int max = 5;

    GameObject?[] list = Array.Empty<GameObject?>();
    int current;

    public override void InitArea(AreaDamage area)
    {
        // One ring however many zones list this component.
        int size = Math.Max(max, 1);
        if (list.Length == size) return;
        list = new GameObject?[size];
        if (obj is null) Log.Warning($"CreateGameObject '{GameObject.Name}': no template in obj; its zones place nothing.");
    }

    public override void Activation(AreaDamage? area)
    {
        if (area is null || obj is null) return;
        if (list.Length == 0) InitArea(area);
        if (current >= list.Length) current = 0;

        var place = new Vector3(area.positionHit, 0f);
        var instance = list[current];
        if (!instance.Exists())
            instance = World.Instantiate(obj, place, obj.Root.Transform.LocalRotation);
        instance.Transform.Position = place;
        instance.SetActive(true);
        list[current] = instance;
        current++;
    }
}
