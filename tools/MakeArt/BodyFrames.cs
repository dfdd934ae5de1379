using Burrow.Engine;

namespace Burrow.Tools.MakeArt;

/// <summary>
/// The character's body in every pose its animator plays, one cell of a sheet each. A pose is a handful of joint
/// angles (degrees from straight down, positive toward the way it runs) and how far the hips drop; the painter turns
/// them into outlined limbs in the body's colours, so every frame keeps one style and one set of proportions.
/// </summary>
public static class BodyFrames
{
    public const int CellWidth = 96, CellHeight = 96;

    /// <summary>One drawn pose: hips drop, torso lean, then thigh/knee of the front and back leg and shoulder/elbow of both arms.</summary>
    public readonly record struct Pose(string name, float drop, float lean,
        float frontThigh, float frontKnee, float backThigh, float backKnee,
        float frontShoulder, float frontElbow, float backShoulder, float backElbow, bool fist = false);

    /// <summary>The sheet's cells in order; the animator names them by index.</summary>
    public static readonly Pose[] Poses = BuildPoses();

    /// <summary>Index of a pose by name.</summary>
    public static int Index(string name) => Array.FindIndex(Poses, p => p.name == name);

    private static Pose[] BuildPoses()
    {
        var list = new List<Pose>();
        // The run: six frames of one stride; legs swing opposite, the arms against the legs, the swinging leg folds.
        for (int i = 0; i < 6; i++)
        {
            float ph = i / 6f * MathF.Tau;
            float s = MathF.Sin(ph), c = MathF.Cos(ph);
            float front = 42f * s, back = -42f * s;
            // A leg coming forward folds its knee; one pushing back stays long.
            float frontKnee = 20f + 60f * MathF.Max(0f, c), backKnee = 20f + 60f * MathF.Max(0f, -c);
            list.Add(new Pose("run" + i, MathF.Abs(c) * 2f, 6f, front, frontKnee, back, backKnee,
                -45f * s + 10f, 80f, 45f * s + 10f, 80f));
        }
        list.Add(new Pose("stand", 0f, 0f, 6f, 4f, -6f, 4f, 8f, 14f, -8f, 14f));
        list.Add(new Pose("crouch", 9f, 10f, 55f, 100f, 25f, 85f, -50f, 40f, -35f, 40f));
        list.Add(new Pose("rise", 0f, 4f, 75f, 95f, -25f, 35f, 115f, 30f, 95f, 30f));
        list.Add(new Pose("fall", 0f, -2f, 25f, 30f, -15f, 25f, 130f, 15f, -130f, 15f));
        list.Add(new Pose("tuck", 12f, 25f, 110f, 150f, 95f, 145f, 70f, 100f, 60f, 100f));
        list.Add(new Pose("windup", 4f, -6f, 30f, 25f, -25f, 15f, -70f, 110f, 60f, 110f, fist: true));
        list.Add(new Pose("strike", 5f, 12f, 40f, 30f, -35f, 10f, 92f, 0f, -20f, 90f, fist: true));
        list.Add(new Pose("trip", 3f, 28f, 30f, 10f, -55f, 70f, 165f, 35f, 120f, 20f));
        list.Add(new Pose("slide", 8f, -10f, 40f, 15f, -35f, 15f, 95f, 10f, -80f, 10f));
        // Struck down: knees buckled, arms flung up and back.
        list.Add(new Pose("dead", 10f, -18f, 60f, 110f, 20f, 70f, 170f, 20f, -160f, 25f));
        return [.. list];
    }

    public static Canvas[] Draw()
    {
        var cells = new Canvas[Poses.Length];
        for (int i = 0; i < Poses.Length; i++) cells[i] = Paint(Poses[i]);
        return cells;
    }

    private static Color32 C(int r, int g, int b) => new((byte)r, (byte)g, (byte)b, 255);

    private static readonly Color32 Outline = C(30, 24, 40), Trousers = C(90, 70, 50), TrousersBack = C(70, 54, 40),
        Boot = C(60, 40, 30), Shirt = C(40, 120, 200), ShirtBack = C(30, 95, 165), Skin = C(240, 195, 150),
        Belt = C(110, 70, 30), Buckle = C(230, 200, 80), Seam = C(25, 90, 160);

    // Proportions in pixels (64 a unit), the same as the head's place on the body expects.
    private const float CentreX = 48f, HipY = 40f, Thigh = 18f, Shin = 18f, TorsoH = 40f, UpperArm = 14f, ForeArm = 13f;

    /// <summary>Where the head stands on a pose, in units from the body's pivot (the animator's clips place it so).</summary>
    public static (float x, float y) HeadPlace(Pose p)
    {
        var (sx, sy) = Shoulder(p);
        float lean = p.lean * MathF.PI / 180f;
        return ((sx - CentreX) / 64f + 0.06f + MathF.Sin(lean) * 0.08f, sy / 64f + 0.09f * MathF.Cos(lean));
    }

    private static (float x, float y) Hip(Pose p) => (CentreX, HipY - p.drop);

    private static (float x, float y) Shoulder(Pose p)
    {
        var (hx, hy) = Hip(p);
        float a = p.lean * MathF.PI / 180f;
        return (hx + MathF.Sin(a) * (TorsoH - 4f), hy + MathF.Cos(a) * (TorsoH - 4f));
    }

    private static (float x, float y) Step(float x, float y, float degFromDown, float len)
    {
        float a = degFromDown * MathF.PI / 180f;
        return (x + MathF.Sin(a) * len, y - MathF.Cos(a) * len);
    }

    private static Canvas Paint(Pose p)
    {
        var c = new Canvas(CellWidth, CellHeight);
        var (hx, hy) = Hip(p);
        var (sx, sy) = Shoulder(p);
        Arm(c, sx - 2f, sy, p.backShoulder, p.backElbow, ShirtBack, false);
        Leg(c, hx - 3f, hy, p.backThigh, p.backKnee, TrousersBack);
        // The torso: a capsule from the hips to the shoulders, leaning with the pose.
        float lean = p.lean * MathF.PI / 180f;
        float ux = MathF.Sin(lean), uy = MathF.Cos(lean);
        float bx = hx + ux * 11f, by = hy + uy * 11f, tx = sx - ux * 5f, ty = sy - uy * 5f;
        c.Line(bx, by, tx, ty, 33, Outline);
        c.Line(bx, by, tx, ty, 27, Shirt);
        // belt, buckle and the shirt's seam
        c.Line(hx - uy * 12 + ux * 3, hy + ux * 12 + uy * 3, hx + uy * 12 + ux * 3, hy - ux * 12 + uy * 3, 5, Belt);
        c.Circle(hx + ux * 3 + uy * 5, hy + uy * 3 - ux * 5, 3f, Buckle);
        c.Line(hx + ux * 8 + uy * 5, hy + uy * 8 - ux * 5, sx - ux * 4 + uy * 5, sy - uy * 4 - ux * 5, 2, Seam);
        Leg(c, hx + 3f, hy, p.frontThigh, p.frontKnee, Trousers);
        Arm(c, sx + 2f, sy, p.frontShoulder, p.frontElbow, Shirt, p.fist);
        return c;
    }

    private static void Leg(Canvas c, float x, float y, float thigh, float knee, Color32 colour)
    {
        var (kx, ky) = Step(x, y, thigh, Thigh);
        // The knee bends backward: the shin turns back from the thigh.
        var (fx, fy) = Step(kx, ky, thigh - knee, Shin);
        c.Line(x, y, kx, ky, 12, Outline);
        c.Line(kx, ky, fx, fy, 12, Outline);
        c.Line(x, y, kx, ky, 8, colour);
        c.Line(kx, ky, fx, fy, 8, colour);
        // The boot points along the foot, at right angles to the shin, toes forward.
        var (tx, ty) = Step(fx, fy, thigh - knee + 90f, 8f);
        c.Line(fx - (tx - fx) * 0.25f, fy - (ty - fy) * 0.25f, tx, ty, 10, Outline);
        c.Line(fx - (tx - fx) * 0.25f, fy - (ty - fy) * 0.25f, tx, ty, 6.5f, Boot);
    }

    private static void Arm(Canvas c, float x, float y, float shoulder, float elbow, Color32 colour, bool fist)
    {
        var (ex, ey) = Step(x, y, shoulder, UpperArm);
        // The elbow bends forward: the forearm turns on toward the front.
        var (wx, wy) = Step(ex, ey, shoulder + elbow, ForeArm);
        c.Line(x, y, ex, ey, 9, Outline);
        c.Line(ex, ey, wx, wy, 9, Outline);
        c.Line(x, y, ex, ey, 6, colour);
        c.Line(ex, ey, wx, wy, 6, colour);
        float r = fist ? 6.5f : 5f;
        c.Circle(wx, wy, r + 1.5f, Outline);
        c.Circle(wx, wy, r, Skin);
    }
}
