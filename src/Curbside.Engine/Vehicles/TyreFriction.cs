namespace Curbside.Engine.Vehicles;

/// <summary>
/// The tyre curves: normalised force (multiply by load × grip) against slip. Both rise steeply, peak, then fall to a
/// sliding value, so a locked or spinning tyre grips less than one at the limit and a sliding tail lets go.
/// </summary>
public static class TyreFriction
{
    // Longitudinal: peak near 12 % slip, about 0.65 of the peak when locked.
    const float LongB = 12f, LongC = 1.65f;
    // Lateral: peak near 8.5°, about 0.8 of the peak sliding sideways.
    const float LatB = 14f, LatC = 1.4f;

    /// <summary>Slip ratio at which braking or driving grip peaks.</summary>
    public static readonly float PeakSlipRatio = MathF.Tan(MathF.PI / (2f * LongC)) / LongB;

    /// <summary>Normalised longitudinal force for a slip ratio (positive driving, negative braking).</summary>
    public static float Longitudinal(float slipRatio) => MathF.Sin(LongC * MathF.Atan(LongB * slipRatio));

    /// <summary>Slope of <see cref="Longitudinal"/>, never negative (the falling side is treated as flat for the solver).</summary>
    public static float LongitudinalSlope(float slipRatio)
    {
        float bx = LongB * slipRatio;
        float d = MathF.Cos(LongC * MathF.Atan(bx)) * LongC * LongB / (1f + bx * bx);
        return d > 0f ? d : 0f;
    }

    /// <summary>Normalised lateral force for a slip angle in radians, pointing against the slide.</summary>
    public static float Lateral(float slipAngleRad) => MathF.Sin(LatC * MathF.Atan(LatB * slipAngleRad));

    /// <summary>Slip angle at which cornering grip peaks, radians.</summary>
    public static readonly float PeakSlipAngle = MathF.Atan(MathF.Tan(MathF.PI / (2f * LatC)) / LatB);

    /// <summary>
    /// Both forces of a tyre that slips along and across at once, normalised (multiply by load × grip): the grip goes
    /// along the direction of the combined slip, so a locked or spinning tyre has little left for cornering and a
    /// sliding tail lets go. <paramref name="fy"/> points against the slide.
    /// </summary>
    public static void Combined(float slipRatio, float slipAngleRad, out float fx, out float fy)
    {
        float nx = slipRatio / PeakSlipRatio;
        float ny = MathF.Tan(Math.Clamp(slipAngleRad, -1.5f, 1.5f)) / MathF.Tan(PeakSlipAngle);
        float rho = MathF.Sqrt(nx * nx + ny * ny);
        if (rho < 1e-6f) { fx = 0f; fy = 0f; return; }
        fx = Longitudinal(rho * PeakSlipRatio) * nx / rho;
        fy = -Lateral(rho * PeakSlipAngle) * ny / rho;
    }
}
