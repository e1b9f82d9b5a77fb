using Holdout.Engine;

namespace Holdout;

/// <summary>Brings training dummies in one at a time: each walks to the stop line; when it falls the next comes at once.</summary>
public class ManagerTestDummy : Behaviour
{
    /// <summary>Seconds before the first dummy.</summary>
    public float timeStart;
    /// <summary>Local units a second along the dummy's own x; the sign gives the direction.</summary>
    public float speed = -1f;
    /// <summary>World x where a dummy stops.</summary>
    public float lineStop;
    public List<Template?> entities = new();
    [Runtime] public Entity? dummyOnStage;

    /// <summary>Dummies brought in so far.</summary>
    [Runtime] public int created;

    protected override void Start()
    {
        if (!dummyOnStage.Exists()) Invoke(nameof(Create), timeStart);
    }

    /// <summary>Brings the next dummy in at the manager's place.</summary>
    public void Create()
    {
        var templates = entities.Where(t => t is not null).ToList();
        if (templates.Count == 0)
        {
            Log.Warning($"ManagerTestDummy '{Name}': no dummy templates.");
            return;
        }
        var template = templates[GameRandom.Range(0, templates.Count)]!;
        var go = World.Instantiate(template, Transform.Position, Transform.Rotation);
        go.Name = template.Root.Name + " " + NumberText.Format(++created);
        dummyOnStage = go.GetComponent<Entity>();
    }

    protected override void Update()
    {
        var d = dummyOnStage;
        if (!d.Exists()) return;
        if (d.isDead)
        {
            Create();
            return;
        }
        if (d.Transform.Position.X > lineStop && speed != 0f)
            d.Transform.Translate(MathF.Floor(speed * 1000f * Time.deltaTime) * 0.001f, 0f);
    }
}
