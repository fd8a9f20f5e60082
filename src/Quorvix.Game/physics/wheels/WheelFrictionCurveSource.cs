using System.Numerics;

namespace Quorvix.Game.Physics;

/// <summary>
/// Tyre force against slip: a Hermite rise from zero to the extremum, a Hermite fall from the
/// extremum to the asymptote, then flat. Both segments are sampled into tables and looked up by
/// slip, so evaluating costs a binary search and one interpolation.
/// </summary>
public sealed class WheelFrictionCurveSource
{
    public struct WheelFrictionCurvePoint
    {
        public float TValue;
        public Vector2 SlipForcePoint;
    }

    private float _extremumSlip;
    private float _extremumValue;
    private float _asymptoteSlip;
    private float _asymptoteValue;
    public float m_stiffness = 1f;
    public readonly int m_arraySize = 50;
    public readonly WheelFrictionCurvePoint[] m_extremePoints;
    public readonly WheelFrictionCurvePoint[] m_asymptotePoints;

    public WheelFrictionCurveSource()
    {
        m_extremePoints = new WheelFrictionCurvePoint[m_arraySize];
        m_asymptotePoints = new WheelFrictionCurvePoint[m_arraySize];
        UpdateArrays();
    }

    public float m_extremumSlip { get => _extremumSlip; set { _extremumSlip = value; UpdateArrays(); } }
    public float m_extremumValue { get => _extremumValue; set { _extremumValue = value; UpdateArrays(); } }
    public float m_asymptoteSlip { get => _asymptoteSlip; set { _asymptoteSlip = value; UpdateArrays(); } }
    public float m_asymptoteValue { get => _asymptoteValue; set { _asymptoteValue = value; UpdateArrays(); } }

    /// <summary>The force for a slip of either sign, scaled by the stiffness.</summary>
    public float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float value;
        if (s < _extremumSlip) value = Lookup(m_extremePoints, s);
        else if (s < _asymptoteSlip) value = Lookup(m_asymptotePoints, s);
        else value = _asymptoteValue;
        return value * m_stiffness;
    }

    private void UpdateArrays()
    {
        var extremum = new Vector2(_extremumSlip, _extremumValue);
        var extremeTangent = new Vector2(_extremumSlip * 0.5f + 1f, 0f);
        var asymptote = new Vector2(_asymptoteSlip, _asymptoteValue);
        var asymptoteTangent = new Vector2((_asymptoteSlip - _extremumSlip) * 0.5f + 1f, 0f);
        for (int i = 0; i < m_arraySize; i++)
        {
            float t = i / (float)m_arraySize;
            m_extremePoints[i] = new WheelFrictionCurvePoint
            {
                TValue = t,
                SlipForcePoint = Hermite(t, Vector2.Zero, extremum, Vector2.Zero, extremeTangent),
            };
            m_asymptotePoints[i] = new WheelFrictionCurvePoint
            {
                TValue = t,
                SlipForcePoint = Hermite(t, extremum, asymptote, asymptoteTangent, asymptoteTangent),
            };
        }
    }

    private static Vector2 Hermite(float t, Vector2 p0, Vector2 p1, Vector2 m0, Vector2 m1)
    {
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * p0 + (t3 - 2 * t2 + t) * m0 + (-2 * t3 + 3 * t2) * p1 + (t3 - t2) * m1;
    }

    /// <summary>Interpolates between the two samples around <paramref name="s"/>; past the last sample it extrapolates.</summary>
    private float Lookup(WheelFrictionCurvePoint[] points, float s)
    {
        int top = m_arraySize - 1, bottom = 0;
        int index = (top + bottom) / 2;
        while (top - bottom > 1)
        {
            if (points[index].SlipForcePoint.X <= s) bottom = index;
            else top = index;
            index = (top + bottom) / 2;
        }
        Vector2 low = points[bottom].SlipForcePoint, high = points[top].SlipForcePoint;
        float fraction = (s - low.X) / (high.X - low.X);
        return low.Y * (1 - fraction) + high.Y * fraction;
    }
}
