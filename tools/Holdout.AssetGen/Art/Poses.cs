using Holdout.AssetGen.Core;

namespace Holdout.AssetGen.Art;

/// <summary>
/// Poses of the human rig, written for a figure facing left: a negative limb angle swings it forward,
/// a positive torso angle leans it forward. Limb angles are given in the world and turned local here.
/// </summary>
public static class Poses
{
    public sealed class W
    {
        public float Torso, Head;
        public float UaN, FaN, HaN, UaF, FaF, HaF;
        public float ThN, ShN, FtN, ThF, ShF, FtF;
        public float RootAngle;
        public float RootX;
    }

    public static Pose Make(string name, W w)
    {
        var p = new Pose { Name = name, RootAngle = w.RootAngle, RootX = w.RootX };
        p["torso"] = w.Torso;
        p["head"] = w.Head - w.Torso;
        p["upperarm_near"] = w.UaN - w.Torso;
        p["forearm_near"] = w.FaN - w.UaN;
        p["hand_near"] = w.HaN - w.FaN;
        p["upperarm_far"] = w.UaF - w.Torso;
        p["forearm_far"] = w.FaF - w.UaF;
        p["hand_far"] = w.HaF - w.FaF;
        p["thigh_near"] = w.ThN - w.Torso;
        p["shin_near"] = w.ShN - w.ThN;
        p["foot_near"] = w.FtN - w.ShN;
        p["thigh_far"] = w.ThF - w.Torso;
        p["shin_far"] = w.ShF - w.ThF;
        p["foot_far"] = w.FtF - w.ShF;
        return p;
    }

    private static float Sin(float a) => MathF.Sin(a);
    private static float Cos(float a) => MathF.Cos(a);
    private static float Pos(float v) => MathF.Max(0, v);

    /// <summary>Legs of a walk cycle; stride and knee lift in degrees.</summary>
    private static void Legs(W w, float ph, float stride, float knee, float bias = -2)
    {
        w.ThN = bias - stride * Sin(ph);
        w.ThF = bias + stride * Sin(ph);
        w.ShN = w.ThN + 6 + knee * Pos(Cos(ph));
        w.ShF = w.ThF + 6 + knee * Pos(-Cos(ph));
        w.FtN = Math.Min(0, w.ShN * 0.3f) + Pos(w.ThN) * 0.6f;
        w.FtF = Math.Min(0, w.ShF * 0.3f) + Pos(w.ThF) * 0.6f;
    }

    public static List<Pose> Zombie()
    {
        var list = new List<Pose>();
        list.Add(Make("stand", new W
        {
            Torso = 12, Head = 22, UaN = -58, FaN = -70, HaN = -80, UaF = -48, FaF = -64, HaF = -70,
            ThN = -4, ShN = 4, FtN = 0, ThF = 4, ShF = 8, FtF = 0,
        }));
        for (int i = 0; i < 8; i++)
        {
            float ph = MathF.Tau * i / 8;
            var w = new W
            {
                Torso = 12 + 2 * Sin(2 * ph), Head = 22 + 3 * Sin(ph),
                UaN = -76 + 7 * Sin(ph), FaN = -86 + 5 * Sin(ph), HaN = -96,
                UaF = -68 - 7 * Sin(ph), FaF = -82 - 4 * Sin(ph), HaF = -90,
            };
            Legs(w, ph, 22, 32);
            list.Add(Make("walk." + (i + 1), w));
        }
        for (int i = 0; i < 6; i++)
        {
            float ph = MathF.Tau * i / 6;
            var w = new W
            {
                Torso = 26 + 3 * Sin(2 * ph), Head = 30,
                UaN = -70 + 24 * Sin(ph), FaN = -95 + 16 * Sin(ph), HaN = -100,
                UaF = -70 - 24 * Sin(ph), FaF = -95 - 16 * Sin(ph), HaF = -100,
            };
            Legs(w, ph, 36, 62, -8);
            list.Add(Make("run." + (i + 1), w));
        }
        float[] st = [5, -2, 14, 30, 20];
        float[] su = [-130, -165, -120, -55, -70];
        float[] sf = [-150, -185, -110, -40, -60];
        for (int i = 0; i < 5; i++)
        {
            var w = new W
            {
                Torso = st[i], Head = st[i] + 10, UaN = su[i], FaN = sf[i], HaN = sf[i] - 10,
                UaF = su[i] + 12, FaF = sf[i] + 10, HaF = sf[i],
                ThN = -10, ShN = 0, FtN = 0, ThF = 12, ShF = 16, FtF = 6,
            };
            list.Add(Make("strike." + (i + 1), w));
        }
        // Kneeling on both knees over the body, shins flat on the floor behind and the insteps down,
        // hunched forward with the hands down on the meal; the body rocks down and up to chew.
        for (int i = 0; i < 3; i++)
        {
            float bob = i == 1 ? 8 : 0;
            list.Add(Make("eat." + (i + 1), new W
            {
                Torso = 56 + bob, Head = 72 + bob * 1.5f, UaN = -34 + bob, FaN = -72 + bob, HaN = -96,
                UaF = -22, FaF = -58, HaF = -80,
                ThN = -12, ShN = 92, FtN = 178, ThF = -4, ShF = 96, FtF = 184,
            }));
        }
        float[] ht = [-6, -16, -4];
        for (int i = 0; i < 3; i++)
        {
            list.Add(Make("hit." + (i + 1), new W
            {
                Torso = ht[i], Head = ht[i] - 18 + i * 10, UaN = -30 + i * 20, FaN = -60 + i * 12, HaN = -60,
                UaF = 10 - i * 15, FaF = -20, HaF = -20,
                ThN = -14, ShN = -4, FtN = 0, ThF = 14, ShF = 18, FtF = 4,
            }));
        }
        // A limp: the near leg stays stiff and drags, the body dips onto the good leg and the far arm swings wide.
        for (int i = 0; i < 8; i++)
        {
            float ph = MathF.Tau * i / 8;
            var w = new W
            {
                Torso = 16 + 6 * Pos(Sin(ph)), Head = 26 + 4 * Sin(ph),
                UaN = -72 + 4 * Sin(ph), FaN = -86 + 3 * Sin(ph), HaN = -96,
                UaF = -44 - 14 * Sin(ph), FaF = -62 - 8 * Sin(ph), HaF = -72,
            };
            Legs(w, ph, 16, 30);
            w.ShN = w.ThN + 3;
            w.FtN = 8;
            list.Add(Make("limp." + (i + 1), w));
        }
        // A crouching flinch: knees give, the body folds forward and the arms come up over the head.
        float[] ct = [28, 48, 40];
        float[] ck = [-40, -70, -58];
        for (int i = 0; i < 3; i++)
        {
            list.Add(Make("hit.crouch." + (i + 1), new W
            {
                Torso = ct[i], Head = ct[i] + 16, UaN = -118 + i * 8, FaN = -192 + i * 6, HaN = -200 + i * 6,
                UaF = -104 + i * 8, FaF = -178 + i * 6, HaF = -186 + i * 6,
                ThN = ck[i], ShN = ck[i] + 70 + i * 6, FtN = 0, ThF = ck[i] + 12, ShF = ck[i] + 82 + i * 6, FtF = 4,
            }));
        }
        float[] tt = [-4, -12, 6, 22, 14];
        float[] tu = [120, 165, -160, -95, -75];
        float[] tf = [150, 190, -175, -90, -80];
        for (int i = 0; i < 5; i++)
        {
            list.Add(Make("throw." + (i + 1), new W
            {
                Torso = tt[i], Head = tt[i] + 8, UaN = tu[i], FaN = tf[i], HaN = tf[i],
                UaF = -60, FaF = -80, HaF = -85,
                ThN = -18, ShN = -6, FtN = 0, ThF = 14, ShF = 20, FtF = 6,
            }));
        }
        list.AddRange(Corpses());
        return list;
    }

    /// <summary>
    /// Bodies at rest on the floor. A root angle of -90 lays the figure on its back, head to the
    /// right: a limb angle of 0 then points to the feet, +90 into the floor, 180 past the head.
    /// At +90 it lies face down, head to the left, and -90 points into the floor.
    /// </summary>
    public static List<Pose> Corpses()
    {
        return
        [
            // On its back: the far arm flung out past the head, the near one along the side, one knee fallen slightly open.
            Make("corpse.1", new W { RootAngle = -90, Torso = 0, Head = 6, UaN = 42, FaN = 8, HaN = 4, UaF = 136, FaF = 172, HaF = 178, ThN = 16, ShN = 4, FtN = 14, ThF = 8, ShF = -2, FtF = 20 }),
            // Face down, both arms reaching out past the head along the floor, toes pointed.
            Make("corpse.2", new W { RootAngle = 90, Torso = 0, Head = 8, UaN = -142, FaN = -174, HaN = -180, UaF = -132, FaF = -168, HaF = -176, ThN = -14, ShN = -6, FtN = 74, ThF = -8, ShF = -2, FtF = 80 }),
            // Fallen forward from its knees: shins flat on the floor behind, the face and chest down, the arms out in front.
            Make("corpse.3", new W { RootAngle = 0, Torso = 122, Head = 128, UaN = -72, FaN = -96, HaN = -100, UaF = -50, FaF = -100, HaF = -104, ThN = -18, ShN = 90, FtN = 176, ThF = -8, ShF = 94, FtF = 182 }),
            // Face down, the near arm along the side, the far one bent under the head, the near leg drawn up along the floor.
            Make("corpse.4", new W { RootAngle = 90, Torso = 0, Head = 12, UaN = -34, FaN = -6, HaN = 2, UaF = -120, FaF = -190, HaF = -196, ThN = -40, ShN = -14, FtN = 72, ThF = -10, ShF = -4, FtF = 82 }),
        ];
    }

    /// <summary>
    /// Lays a corpse pose down on the floor its torso lies on: the head and each limb segment from
    /// the body outwards turn from the written angle, the least they must, until they lie along
    /// that floor without the segment beyond reaching below it (else until the segment beyond
    /// touches it); a hand, a foot or a held club turns only when it would reach below. No part
    /// then holds the body up, and none hangs in the air beside it.
    /// </summary>
    public static void Rest(Rig rig, Pose pose, Func<string, SpriteDef?> skin)
    {
        string[][] chains =
        [
            ["head"],
            ["upperarm_near", "forearm_near", "hand_near", "cudgel"], ["upperarm_far", "forearm_far", "hand_far"],
            ["thigh_near", "shin_near", "foot_near"], ["thigh_far", "shin_far", "foot_far"],
        ];
        var moving = chains.SelectMany(c => c).ToHashSet(StringComparer.Ordinal);
        bool Has(string part) => rig.Parts.Exists(p => p.Name == part);
        // A part with what it carries that no chain moves (the vest on the torso, the helmet on the head).
        bool Carried(string n, IReadOnlyCollection<string> parts) => parts.Contains(n) || (!moving.Contains(n) && rig.Parts.Exists(p => p.Name == n && p.Parent is not null && parts.Contains(p.Parent)));
        float Lowest(IReadOnlyCollection<string> parts) => rig.GroundLift(rig.Solve(pose), skin, n => Carried(n, parts));
        float floor = Lowest(["torso"]);
        // A limb joint is as thick as the segments it joins: the next segment may sink a little where it starts.
        const float Give = 3f;
        bool Touches(float low, float give) => low <= floor + give && low >= floor - 0.75f;

        bool Turn(string part, Func<bool> done)
        {
            float start = pose[part];
            // By half degrees to and fro, nearest first.
            for (float d = 0; d <= 90; d += 0.5f)
            {
                pose[part] = start + d;
                if (done()) return true;
                pose[part] = start - d;
                if (done()) return true;
            }
            pose[part] = start;
            return false;
        }

        foreach (var chain in chains)
        {
            for (int i = 0; i < chain.Length; i++)
            {
                string part = chain[i];
                if (!Has(part)) continue;
                string[] own = [part];
                if (i >= 2)
                {
                    string[] end = chain[i..].Where(Has).ToArray();
                    if (Lowest(end) > floor + Give) Turn(part, () => Lowest(end) <= floor + Give);
                    continue;
                }
                // The hand or the foot beyond is turned up after, should it reach below.
                string[] beyond = chain[i..Math.Min(chain.Length, 2)].Where(Has).ToArray();
                // Lying along the floor, not standing up from it on its end: the next joint no higher than this one.
                string? next = i + 1 < chain.Length && Has(chain[i + 1]) ? chain[i + 1] : null;
                bool Flat()
                {
                    if (next is null) return true;
                    var solved = rig.Solve(pose);
                    return solved[next].MapPoint(0, 0).Y >= solved[part].MapPoint(0, 0).Y - Give * 2;
                }
                float give = i == 0 ? 0 : Give;
                if (!Turn(part, () => Touches(Lowest(own), give) && Lowest(beyond) <= floor + Give && Flat()))
                    Turn(part, () => Touches(Lowest(beyond), Give));
            }
        }
    }

    /// <summary>Rests on the rig of the player, still facing left; the player mirrors them.</summary>
    public static List<Pose> Player()
    {
        var list = new List<Pose>();
        list.Add(Make("stand", new W { Torso = 2, Head = 0, UaN = 6, FaN = -6, HaN = -8, UaF = -4, FaF = -14, HaF = -14, ThN = -3, ShN = 1, FtN = 0, ThF = 4, ShF = 6, FtF = 0 }));
        for (int i = 0; i < 8; i++)
        {
            float ph = MathF.Tau * i / 8;
            var w = new W { Torso = 4, Head = 2, UaN = 18 * Sin(ph), FaN = 18 * Sin(ph) - 14, HaN = 18 * Sin(ph) - 16, UaF = -18 * Sin(ph), FaF = -18 * Sin(ph) - 18, HaF = -18 * Sin(ph) - 18 };
            Legs(w, ph, 24, 40);
            list.Add(Make("walk." + (i + 1), w));
        }
        float[] kt = [2, -4, -10, -14, -8, 0];
        float[] kth = [-4, -36, -72, -86, -58, -16];
        float[] ksh = [10, 110, 70, 8, 40, 14];
        for (int i = 0; i < 6; i++)
        {
            list.Add(Make("kick." + (i + 1), new W
            {
                Torso = kt[i], Head = kt[i] * 0.5f, UaN = 20 + kt[i], FaN = -10, HaN = -10, UaF = -30, FaF = -60, HaF = -60,
                ThN = kth[i], ShN = kth[i] + ksh[i], FtN = kth[i] + ksh[i] - 10, ThF = 8, ShF = 10, FtF = 0,
            }));
        }
        float[] dr = [0, -8, -22, -40, -60, -76, -86, -90];
        for (int i = 0; i < 8; i++)
        {
            float t = i / 7f, buckle = MathF.Sin(MathF.PI * Math.Min(1, t * 1.3f));
            list.Add(Make("death." + (i + 1), new W
            {
                RootAngle = dr[i], Torso = -6 * t, Head = -10 - 15 * buckle + 10 * t, UaN = -40 - 125 * t, FaN = -60 - 110 * t, HaN = -70 - 100 * t,
                UaF = -20 - 135 * t, FaF = -40 - 120 * t, HaF = -40 - 120 * t,
                ThN = -30 * buckle + 8 * t, ShN = -30 * buckle + 8 * t + 50 * buckle + 4 * t, FtN = 10 + 40 * t,
                ThF = -22 * buckle + 12 * t, ShF = -22 * buckle + 12 * t + 40 * buckle + 6 * t, FtF = 20 + 40 * t,
            }));
        }
        return list;
    }

    /// <summary>Mirrors a left-facing pose for a figure that faces right.</summary>
    public static Pose Mirror(Pose p)
    {
        var m = new Pose { Name = p.Name, RootAngle = -p.RootAngle, RootX = -p.RootX, RootY = p.RootY, Grounded = p.Grounded };
        foreach (var (k, v) in p.Angles) m[k] = -v;
        return m;
    }

    /// <summary>Two-bone reach: world angles of upper arm and forearm so the wrist lands on the target (canvas pixels, y down).</summary>
    public static (float Upper, float Fore) Reach(float tx, float ty, float l1, float l2, bool elbowDown = true)
    {
        float d = MathF.Min(MathF.Sqrt(tx * tx + ty * ty), l1 + l2 - 0.5f);
        float baseA = MathF.Atan2(tx, ty);
        float cos = Math.Clamp((l1 * l1 + d * d - l2 * l2) / (2 * l1 * d), -1, 1);
        float off = MathF.Acos(cos);
        // the elbow hangs below the line shoulder-wrist: for a reach to the left that is the larger angle
        float a1 = baseA + (elbowDown ? (tx < 0 ? off : -off) : (tx < 0 ? -off : off));
        var elbow = (X: MathF.Sin(a1) * l1, Y: MathF.Cos(a1) * l1);
        float a2 = MathF.Atan2(tx - elbow.X, ty - elbow.Y);
        return (a1 * 180 / MathF.PI, a2 * 180 / MathF.PI);
    }
}
