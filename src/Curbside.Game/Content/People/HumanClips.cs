using System.Numerics;
using Curbside.Engine;
using Curbside.Game.World;

namespace Curbside.Game.Content.People;

/// <summary>
/// The pedestrians' clips, posed in code: every clip keys every bone, so a switch without a fade never leaves a limb
/// in the last clip's pose. The walk's cycle is cut so that a planted foot stays put at the path speed.
/// </summary>
public static class HumanClips
{
    /// <summary>Thigh swing either side of straight down, degrees.</summary>
    public const float LegSwing = 22f;

    const string Hips = "hips", Spine = "hips/spine", Neck = "hips/spine/neck";
    const string ArmL = "hips/spine/arm_l", ArmR = "hips/spine/arm_r";
    const string ForeL = "hips/spine/arm_l/forearm_l", ForeR = "hips/spine/arm_r/forearm_r";
    const string LegL = "hips/leg_l", LegR = "hips/leg_r", ShinL = "hips/leg_l/shin_l", ShinR = "hips/leg_r/shin_r";

    /// <summary>One frame of the figure: hip position and every bone's local Euler angles (degrees).</summary>
    struct Pose
    {
        public Vector3 HipPos, HipRot, Spine, Neck, ArmL, ArmR, ForeL, ForeR, LegL, LegR, ShinL, ShinR;
    }

    /// <summary>Seconds per walk cycle (two steps) for a figure, at the walking pace.</summary>
    public static float WalkCycle(HumanTemplates.Skeleton s) => s.StrideLength / AI_Human.WalkSpeed;

    public static void AddStates(Animator a, HumanTemplates.Skeleton s)
    {
        float cycle = WalkCycle(s);
        var stand = Standing(s);
        a.AddState(AI_Human.IdleStates[0], Clip("idle0", 3f, true, 12, t => Idle(s, t, 0)));
        a.AddState(AI_Human.WalkStates[0], Clip("walking0", cycle, true, 16, t => Walk(s, t, 16f, 0f, 0)));
        a.AddState(AI_Human.WalkStates[1], Clip("walking1", cycle, true, 16, t => Walk(s, t, 28f, 6f, 1)));
        a.AddState(AI_Human.WalkStates[2], Clip("walking2", cycle, true, 16, t => Walk(s, t, 6f, 2f, 2)));
        a.AddState(AI_Human.WalkStates[3], Clip("walking3", cycle, true, 16, t => Walk(s, t, 14f, 3f, 3)));
        for (int i = 1; i < 6; i++)
        {
            int k = i;
            a.AddState(AI_Human.IdleStates[i], Clip("idle" + k, 4f, true, 16, t => Idle(s, t, k)));
        }
        for (int i = 0; i < 3; i++)
        {
            int k = i;
            a.AddState(AI_Human.WaveStates[i], Clip("wave" + k, 1f, true, 12, t => Wave(stand, t, k)));
        }
        a.AddState(AI_Human.EnterState, Clip(AI_Human.EnterState, 1.6f, false, 16, t => Enter(s, t)));
        a.AddState(AI_Human.SittingState, Clip(AI_Human.SittingState, 4f, true, 8, t => Sit(s, t)));
        a.AddState(AI_Human.ExitState, Clip(AI_Human.ExitState, 1.6f, false, 16, t => Exit(s, t)));
    }

    // ----- poses -----

    static Pose Standing(HumanTemplates.Skeleton s) => new()
    {
        HipPos = new Vector3(0, s.HipY, 0),
        ArmL = new Vector3(0, 0, -6f), ArmR = new Vector3(0, 0, 6f),
        ForeL = new Vector3(-8f, 0, 0), ForeR = new Vector3(-8f, 0, 0),
    };

    /// <summary>
    /// The walk at phase t (0..1): each thigh sweeps back at an even rate while its foot is down (so the foot holds
    /// still as the body moves on) and swings forward with a bent knee while it is up; the hips ride on the planted leg.
    /// </summary>
    static Pose Walk(HumanTemplates.Skeleton s, float t, float armSwing, float lean, int style)
    {
        var p = Standing(s);
        float L = s.Thigh + s.Shin + s.Ankle;
        var (legL, shinL, downL) = Leg(t);
        var (legR, shinR, downR) = Leg(t + 0.5f);
        p.LegL = new Vector3(legL, 0, 0); p.ShinL = new Vector3(shinL, 0, 0);
        p.LegR = new Vector3(legR, 0, 0); p.ShinR = new Vector3(shinR, 0, 0);
        float planted = downL ? legL : legR;
        p.HipPos = new Vector3(0, s.HipY - L * (1 - MathF.Cos(planted * Mathx.Deg2Rad)), 0);
        float swing = MathF.Cos(t * MathF.Tau);
        p.HipRot = new Vector3(0, 5f * swing, 0);
        p.Spine = new Vector3(lean, -4f * swing, 0);
        // arms swing against the legs: the left arm goes forward (negative pitch) with the right leg
        p.ArmL = new Vector3(armSwing * swing, 0, -6f);
        p.ArmR = new Vector3(-armSwing * swing, 0, 6f);
        p.ForeL = new Vector3(-12f - 8f * MathF.Max(0, -swing), 0, 0);
        p.ForeR = new Vector3(-12f - 8f * MathF.Max(0, swing), 0, 0);
        switch (style)
        {
            case 2: // hands in the pockets
                p.ArmL = new Vector3(armSwing * swing + 8f, 0, -12f);
                p.ArmR = new Vector3(-armSwing * swing + 8f, 0, 12f);
                p.ForeL = p.ForeR = new Vector3(-35f, 0, 0);
                break;
            case 3: // reading a phone
                p.ArmR = new Vector3(-25f, 0, 8f);
                p.ForeR = new Vector3(-95f, 0, -10f);
                p.Neck = new Vector3(22f, 0, 0);
                break;
        }
        return p;
    }

    /// <summary>Thigh pitch, knee bend and whether the foot is down, at leg phase t (forward swing is negative pitch).</summary>
    static (float thigh, float knee, bool down) Leg(float t)
    {
        t -= MathF.Floor(t);
        if (t < 0.5f)
        {
            float u = t / 0.5f;
            return (-LegSwing + 2 * LegSwing * u, 4f, true);
        }
        float w = (t - 0.5f) / 0.5f;
        float smooth = w * w * (3 - 2 * w);
        return (LegSwing - 2 * LegSwing * smooth, 4f + 52f * MathF.Sin(MathF.PI * w), false);
    }

    static Pose Idle(HumanTemplates.Skeleton s, float t, int style)
    {
        var p = Standing(s);
        float breath = MathF.Sin(t * MathF.Tau);
        p.Spine = new Vector3(1.2f * breath, 0, 0);
        p.HipPos += new Vector3(0.012f * MathF.Sin(t * MathF.Tau), 0, 0);
        p.ArmL = new Vector3(0, 0, -6f - 1.5f * breath);
        p.ArmR = new Vector3(0, 0, 6f + 1.5f * breath);
        switch (style)
        {
            case 1: // arms crossed
                p.ArmL = new Vector3(-30f, 0, -14f); p.ArmR = new Vector3(-30f, 0, 14f);
                p.ForeL = new Vector3(-95f, 65f, 0); p.ForeR = new Vector3(-95f, -65f, 0);
                break;
            case 2: // hands on the hips
                p.ArmL = new Vector3(10f, 0, -38f); p.ArmR = new Vector3(10f, 0, 38f);
                p.ForeL = new Vector3(-30f, 0, 75f); p.ForeR = new Vector3(-30f, 0, -75f);
                break;
            case 3: // looking round
                p.Neck = new Vector3(0, 45f * MathF.Sin(t * MathF.Tau), 0);
                break;
            case 4: // a look at the watch half way through
                float look = MathF.Max(0, MathF.Sin(t * MathF.Tau));
                p.ArmL = new Vector3(-45f * look, 0, -6f - 10f * look);
                p.ForeL = new Vector3(-8f - 90f * look, 40f * look, 0);
                p.Neck = new Vector3(25f * look, -15f * look, 0);
                break;
            case 5: // weight on one leg
                p.HipRot = new Vector3(0, 0, 4f);
                p.LegR = new Vector3(-4f, 0, 6f);
                p.ShinR = new Vector3(14f, 0, 0);
                p.HipPos += new Vector3(0, -0.015f, 0);
                break;
        }
        return p;
    }

    static Pose Wave(Pose stand, float t, int style)
    {
        var p = stand;
        float w = MathF.Sin(t * MathF.Tau);
        switch (style)
        {
            case 0: // right hand up, waving from the elbow
                p.ArmR = new Vector3(-10f, 0, 150f);
                p.ForeR = new Vector3(0, 0, 25f * w);
                break;
            case 1: // both arms over the head
                p.ArmR = new Vector3(-5f, 0, 155f + 10f * w);
                p.ArmL = new Vector3(-5f, 0, -155f + 10f * w);
                p.ForeR = new Vector3(0, 0, 20f * w);
                p.ForeL = new Vector3(0, 0, 20f * w);
                break;
            default: // arm held out in front, hand flagging
                p.ArmR = new Vector3(-120f, 0, 10f);
                p.ForeR = new Vector3(-20f + 25f * w, 0, 0);
                break;
        }
        p.Spine = new Vector3(-3f, 0, 3f * w);
        p.Neck = new Vector3(-6f, 0, 0);
        return p;
    }

    /// <summary>Seated: thighs forward, shins down, hands on the lap.</summary>
    static Pose Sitting(HumanTemplates.Skeleton s)
    {
        var p = Standing(s);
        p.HipPos = new Vector3(0, 0.08f, 0);
        p.Spine = new Vector3(-8f, 0, 0);
        p.LegL = p.LegR = new Vector3(-85f, 0, 0);
        p.ShinL = p.ShinR = new Vector3(80f, 0, 0);
        p.ArmL = new Vector3(-20f, 0, -4f); p.ArmR = new Vector3(-20f, 0, 4f);
        p.ForeL = p.ForeR = new Vector3(-50f, 0, 0);
        return p;
    }

    static Pose Sit(HumanTemplates.Skeleton s, float t)
    {
        var p = Sitting(s);
        p.Spine = new Vector3(-8f + MathF.Sin(t * MathF.Tau), 0, 0);
        p.Neck = new Vector3(0, 6f * MathF.Sin(t * MathF.Tau * 0.5f), 0);
        return p;
    }

    // The car is to the left while standing at the door: a turn of the head, a bow under the roof, a slide in and down.
    const float SeatRise = 0.5f, SlideIn = 0.6f;

    static Pose Enter(HumanTemplates.Skeleton s, float t)
    {
        var a = Standing(s);
        var b = Sitting(s);
        b.HipPos = new Vector3(-SlideIn, SeatRise + b.HipPos.Y, 0);
        float bend = Smooth(t, 0.1f, 0.7f);
        float sit = Smooth(t, 0.35f, 1f);
        var p = Blend(a, b, sit);
        p.Spine = new Vector3(35f * bend * (1 - sit) + Mathx.LerpUnclamped(0, b.Spine.X, sit), 0, 0);
        p.Neck = new Vector3(15f * bend * (1 - sit), -25f * (1 - sit) * bend, 0);
        return p;
    }

    static Pose Exit(HumanTemplates.Skeleton s, float t)
    {
        var a = Sitting(s);
        var b = Standing(s);
        b.HipPos = new Vector3(SlideIn, s.HipY - SeatRise, 0);
        float up = Smooth(t, 0f, 0.75f);
        float bend = Smooth(t, 0.2f, 0.6f) * (1 - Smooth(t, 0.6f, 1f));
        var p = Blend(a, b, up);
        p.Spine = new Vector3(Mathx.LerpUnclamped(a.Spine.X, 0, up) + 35f * bend, 0, 0);
        return p;
    }

    // ----- building -----

    static AnimationClip Clip(string name, float length, bool loop, int keys, Func<float, Pose> pose)
    {
        var c = new AnimationClip(name, length, loop);
        var hip = new (float, Vector3)[keys + 1];
        var rot = new (float, Vector3)[12][];
        for (int b = 0; b < rot.Length; b++) rot[b] = new (float, Vector3)[keys + 1];
        for (int i = 0; i <= keys; i++)
        {
            float u = i / (float)keys;
            float time = u * length;
            var p = pose(loop && i == keys ? 0f : u);
            hip[i] = (time, p.HipPos);
            rot[0][i] = (time, p.HipRot); rot[1][i] = (time, p.Spine); rot[2][i] = (time, p.Neck);
            rot[3][i] = (time, p.ArmL); rot[4][i] = (time, p.ArmR); rot[5][i] = (time, p.ForeL); rot[6][i] = (time, p.ForeR);
            rot[7][i] = (time, p.LegL); rot[8][i] = (time, p.LegR); rot[9][i] = (time, p.ShinL); rot[10][i] = (time, p.ShinR);
        }
        c.AddPosition(Hips, hip);
        string[] paths = { Hips, Spine, Neck, ArmL, ArmR, ForeL, ForeR, LegL, LegR, ShinL, ShinR };
        for (int b = 0; b < paths.Length; b++) c.AddEuler(paths[b], rot[b]);
        return c;
    }

    static Pose Blend(Pose a, Pose b, float k) => new()
    {
        HipPos = Vector3.Lerp(a.HipPos, b.HipPos, k),
        HipRot = Vector3.Lerp(a.HipRot, b.HipRot, k),
        Spine = Vector3.Lerp(a.Spine, b.Spine, k),
        Neck = Vector3.Lerp(a.Neck, b.Neck, k),
        ArmL = Vector3.Lerp(a.ArmL, b.ArmL, k), ArmR = Vector3.Lerp(a.ArmR, b.ArmR, k),
        ForeL = Vector3.Lerp(a.ForeL, b.ForeL, k), ForeR = Vector3.Lerp(a.ForeR, b.ForeR, k),
        LegL = Vector3.Lerp(a.LegL, b.LegL, k), LegR = Vector3.Lerp(a.LegR, b.LegR, k),
        ShinL = Vector3.Lerp(a.ShinL, b.ShinL, k), ShinR = Vector3.Lerp(a.ShinR, b.ShinR, k),
    };

    static float Smooth(float t, float from, float to)
    {
        float u = Mathx.Clamp01((t - from) / (to - from));
        return u * u * (3 - 2 * u);
    }
}
