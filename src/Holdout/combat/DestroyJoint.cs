using System.Numerics;
using Holdout.Engine;

namespace Holdout;

/// <summary>
/// Breaks joints of a ragdoll when the zone fires, and pushes the two freed bodies apart from
/// the joint's anchor. Missing designer data is completed from <see cref="joint"/>,
/// <see cref="body"/> and <see cref="connectedBody"/> once, when the template or scene is built.
/// </summary>
public class DestroyJoint : ComponentArea, IDesignerDataPreparation
{
    /// <summary>One side of the joint to break.</summary>
    public Rigidbody2D? body;
    /// <summary>The other side.</summary>
    public Rigidbody2D? connectedBody;
    /// <summary>The joint whose anchor is where the two bodies are pushed apart.</summary>
    public HingeJoint2D? joint;
    /// <summary>Push strength; 0 breaks without pushing.</summary>
    public int impulse;
    /// <summary>Spin given to <see cref="body"/>, and the opposite to <see cref="connectedBody"/>.</summary>
    public float torque;
    public List<Joint2D?> listDestroy = new();
    /// <summary>Root of a joint hierarchy that <see cref="listBodies"/> are detached from.</summary>
    public GameObject? parentJoints;
    public List<GameObject?> listBodies = new();

    /// <summary>For UI events: the same as a firing without a zone.</summary>
    public void Activation() => Activation(null);

    public override void Activation(AreaDamage? area)
    {
        if (!Enabled) return;

        if (joint.Exists() && impulse != 0)
        {
            body = joint.GetComponent<Rigidbody2D>();
            var a3 = joint.Transform.TransformPoint(joint.Anchor.X, joint.Anchor.Y, 0f);
            var p = new Vector2(a3.X, a3.Y);
            var d = Vector2.Zero;
            if (body.Exists())
            {
                body.IsKinematic = false;
                var away = body.WorldCenterOfMass - p;
                float a = MathF.Atan2(away.Y, away.X);
                d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * impulse;
                body.AddForceAtPosition(d, p);
                body.AddTorque(torque);
            }
            connectedBody = joint.ConnectedBody;
            if (connectedBody.Exists())
            {
                connectedBody.IsKinematic = false;
                connectedBody.AddForceAtPosition(-d, p);
                connectedBody.AddTorque(-torque);
            }
        }

        foreach (var j in listDestroy) Break(j);

        if (listBodies.Count > 0 && parentJoints.Exists())
            foreach (var j in parentJoints.GetComponents<Joint2D>()) Break(j);

        if (parentJoints.Exists())
        {
            var joints = parentJoints.GetComponentsInChildren<Joint2D>(includeInactive: true);
            foreach (var part in listBodies)
            {
                if (!part.Exists()) continue;
                foreach (var j in joints)
                    if (j.ConnectedBody.Exists() && j.ConnectedBody.GameObject == part) Break(j);
            }
        }
    }

    public void RemoveJoint(Joint2D joint) => Break(joint);
    public void RemoveJoint(HingeJoint2D joint) => Break(joint);
    public void RemoveJoint(SpringJoint2D joint) => Break(joint);
    public void RemoveJoint(WheelJoint2D joint) => Break(joint);

    /// <summary>The physics world lets the bodies go at its next step, though the removal waits for the end of the phase.</summary>
    static void Break(Joint2D? joint)
    {
        if (joint.Exists()) World.Destroy(joint);
    }

    /// <summary>
    /// Completes the designer data: both bodies from the joint when only the joint is given, the
    /// own body when none is, and the joints between the two bodies when no list is given (the
    /// joint to push from being a hinge among them).
    /// </summary>
    public void PrepareDesignerData()
    {
        if (joint.Exists() && !body.Exists() && !connectedBody.Exists())
        {
            body = joint.GetComponent<Rigidbody2D>();
            connectedBody = joint.ConnectedBody;
        }
        if (!body.Exists()) body = GetComponent<Rigidbody2D>();

        if (listDestroy.Count == 0 && body.Exists() && connectedBody.Exists())
        {
            foreach (var j in connectedBody.GetComponents<Joint2D>())
                if (j.ConnectedBody.Exists() && j.ConnectedBody.GameObject == body.GameObject) listDestroy.Add(j);
            foreach (var j in body.GetComponents<Joint2D>())
                if (j.ConnectedBody == connectedBody) listDestroy.Add(j);
            foreach (var j in listDestroy)
                if (j is HingeJoint2D hinge) { joint = hinge; break; }
        }
    }
}
