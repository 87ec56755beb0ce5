using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;

namespace Velocrag.Engine.Vehicles;

// The physics step of the car: per-step preparation (anchors, weight shares, steering, wheel torques) and the
// per-sub-step tyre and suspension forces. It shares the controller's steering and contact state.
public sealed partial class VehicleController
{
    void IPhysicsSubStep.OnPhysicsSubStep(float dt, int subStepIndex)
    {
        var rb = _rb;
        var physics = _physics;
        var body = rb?.Body;
        if (rb == null || physics == null || body == null || body.MotionType != MotionType.Dynamic || wheels.Length == 0)
        {
            return;
        }

        if (subStepIndex == 0)
        {
            _stepDt = Time.FixedDeltaTime;
            PrepareStep(rb, body);
        }

        Quaternion rot = body.Orientation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var carForward = Vector3.Transform(Vector3.UnitZ, rot);
        Vector3 com = body.Position;
        Vector3 v = body.Velocity;
        Vector3 w = body.AngularVelocity;
        var gravity = physics.Gravity;
        var gAlong = MathF.Max(0f, -Vector3.Dot(gravity, up));
        var invMass = 1f / body.Mass;
        var invInertia = body.Data.InverseInertiaWorld;

        var any = false;
        for (var i = 0; i < wheels.Length; i++)
        {
            var wheel = wheels[i];
            _grounded[i] = wheel != null && wheel.Probe(physics, body, rot, out _ground[i]);
            any |= _grounded[i];
        }

        for (var i = 0; i < wheels.Length; i++)
        {
            if (!_grounded[i])
            {
                var air = wheels[i];
                if (air != null)
                {
                    // Spinning free: eases towards what the engine asks, or slows down.
                    var spin = air.angularVelocity * (1f - 0.5f * dt) + air.motorTorque / (8f * air.radius) * dt;
                    air.SetSpin(spin);
                    air.SetContactResult(0f, 0f, 0f);
                }

                continue;
            }

            var wheel = wheels[i];
            wheel.GetGroundHit(out var hit);
            var p = hit.point;
            var n = hit.normal;
            var r = p - com;
            var vPoint = v + Vector3.Cross(w, r);
            var ground = _ground[i];
            var vGround = Vector3.Zero;
            if (ground != null && ground.MotionType != MotionType.Static)
            {
                vGround = (Vector3)ground.Velocity + Vector3.Cross(ground.AngularVelocity, p - (Vector3)ground.Position);
            }

            var vRel = vPoint - vGround;

            // Suspension: weight share plus spring about the rest point plus damper, never pulling.
            var travel = MathF.Max(0.01f, wheel.suspensionDistance);
            var x = Clamp(wheel.compression, 0f, travel);
            var xDot = -Vector3.Dot(vRel, up);
            var fs = wheel.sprungMass * gAlong + wheel.spring * (x - wheel.targetPosition * travel) + wheel.damper * xDot;
            var partner = _axlePartner[i];
            if (partner >= 0 && _grounded[partner])
            {
                fs += antiRoll * (wheel.compression - wheels[partner].compression);
            }

            var over = wheel.compression - travel;
            if (over > 0f)
            {
                fs += wheel.spring * 10f * over; // bump stop
            }

            fs = Clamp(fs, 0f, wheel.sprungMass * 9.81f * 30f);
            var jUp = up * (fs * dt);

            // At the stop the suspension is rigid: whatever still compresses it is taken out, without a bounce.
            if (over > 0f && xDot > 0f)
            {
                var meff = EffectiveMass(invMass, invInertia, r, up);
                var extra = Vector3.Dot(up, jUp);
                var need = xDot * meff - extra;
                if (need > 0f)
                {
                    jUp += up * need;
                }
            }

            var load = Vector3.Dot(jUp, up) / dt;

            // Tyre frame on the ground plane.
            var steerQ = wheel.steer ? Quaternion.CreateFromAxisAngle(up, _steerAngle * EulerMath.Deg2Rad) : Quaternion.Identity;
            var f0 = Vector3.Transform(carForward, steerQ);
            var fwd = f0 - n * Vector3.Dot(n, f0);
            if (fwd.LengthSquared() < 1e-6f)
            {
                fwd = carForward;
            }

            fwd = Vector3.Normalize(fwd);
            var side = Vector3.Normalize(Vector3.Cross(n, fwd));
            var vLong = Vector3.Dot(vRel, fwd);
            var vLat = Vector3.Dot(vRel, side);

            // The handbrake drags its wheels lightly and takes part of their side grip, so the tail steps out into a
            // slide the driver can hold with counter-steer; it never locks them (a locked wheel would spend its whole
            // grip on the lock and leave the rear nothing sideways: a spin).
            var pulled = wheel.handbrake && HandbrakeIn > 0.05f;
            var latGrip = wheel.sidewaysGrip * (pulled ? Lerp(1f, handbrakeSideGrip, HandbrakeIn) : 1f);
            var fLat = -vLat * wheel.sprungMass / dt * tireResponse;

            var fDrive = wheel.motorTorque / MathF.Max(0.05f, wheel.radius);
            var brakeMax = wheel.brakeTorque / MathF.Max(0.05f, wheel.radius);
            var fStop = -vLong * wheel.sprungMass / dt * tireResponse;
            var fBrake = Clamp(fStop, -brakeMax, brakeMax);
            var fLong = fDrive + fBrake - rollingResistance * vLong;

            // An unsteered tyre's side force peaks at a small slip angle and falls to a sliding plateau past it, so a
            // sliding tail can be held at an angle; steered tyres keep their grip (the front bites at full lock).
            var slip = MathF.Atan2(MathF.Abs(vLat), MathF.Abs(vLong) + 0.5f) * EulerMath.Rad2Deg;
            var curve = wheel.steer || slip <= peakSlipAngle ? 1f : Lerp(1f, slidePlateau, Clamp((slip - peakSlipAngle) / peakSlipAngle, 0f, 1f));

            // One friction circle for both directions; a pulled handbrake gives the side force the first share.
            var maxLong = MathF.Max(1e-3f, wheel.forwardGrip * load);
            var maxLat = MathF.Max(1e-3f, latGrip * load * curve);
            var sliding = false;
            if (pulled)
            {
                var b0 = MathF.Abs(fLat) / maxLat;
                if (b0 > 1f)
                {
                    fLat /= b0;
                    sliding = true;
                }

                var room = maxLong * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Min(1f, b0) * MathF.Min(1f, b0)));
                if (MathF.Abs(fLong) > room)
                {
                    fLong = MathF.CopySign(room, fLong);
                    sliding = true;
                }
            }
            else
            {
                var a = fLong / maxLong;
                var b = fLat / maxLat;
                var m = MathF.Sqrt(a * a + b * b);
                sliding = m > 1f;
                if (sliding)
                {
                    fLong /= m;
                    fLat /= m;
                }
            }

            var jTire = (fwd * fLong + side * fLat) * dt;
            JVector jPoint = p;
            JVector jLift = jUp;
            body.ApplyImpulse(jLift, jPoint);
            JVector tirePoint = p + up * forceApplicationHeight;
            JVector jt = jTire;
            body.ApplyImpulse(jt, tirePoint);
            if (ground != null && ground.MotionType == MotionType.Dynamic)
            {
                JVector back = -(jUp + jTire);
                ground.ApplyImpulse(back, jPoint);
            }

            // a dragged wheel turns slower than the road under it: that slip is what squeals
            var drag = pulled ? 0.5f * HandbrakeIn : 0f;
            wheel.SetContactResult(load, pulled ? vLong * drag : 0f, sliding ? vLat : 0f);
            wheel.SetSpin(vLong / MathF.Max(0.05f, wheel.radius) * (1f - drag));
        }

        // Air drag always; downforce with a wheel down; levelling while airborne.
        var speedSq = v.LengthSquared();
        if (speedSq > 1e-4f)
        {
            var drag = -Vector3.Normalize(v) * (aeroDrag * speedSq * dt);
            var lift = any ? -up * (downforce * speedSq * dt) : Vector3.Zero;
            JVector j = drag + lift;
            body.ApplyImpulse(j);
        }

        // Yaw assist on the ground: the yaw rate is drawn toward what the front wheels' angle asks at this speed
        // (within the tyres' grip), which turns the car in briskly and catches a tail that keeps swinging once the
        // wheel is straightened. A pulled handbrake lets the tail go.
        if (yawAssist > 0f && HandbrakeIn < 0.05f && CountGrounded() >= 3)
        {
            var fwdSpeed = Vector3.Dot(v, carForward);
            var absSpeed = MathF.Abs(fwdSpeed);
            if (absSpeed > 2f)
            {
                var wanted = fwdSpeed * MathF.Tan(_steerAngle * EulerMath.Deg2Rad) / _wheelBase;
                var limit = 1.1f * 9.81f / absSpeed;
                wanted = Clamp(wanted, -limit, limit);
                Vector3 now = body.AngularVelocity; // the tyres' impulses of this sub-step are in it
                var yawRate = Vector3.Dot(now, up);
                var change = (wanted - yawRate) * MathF.Min(1f, yawAssist * dt);
                body.AngularVelocity = now + up * change;
            }
        }

        if (!any)
        {
            var worldUp = gravity.LengthSquared() > 1e-6f ? -Vector3.Normalize(gravity) : Vector3.UnitY;
            var spinAboutUp = worldUp * Vector3.Dot(w, worldUp);
            var tilt = w - spinAboutUp;
            var align = Vector3.Cross(up, worldUp) * airUpright;
            var dw = (align - tilt * airDamping) * dt;
            body.AngularVelocity = w + dw;
        }
    }

    /// <summary>Once per step: anchors, weight shares, steering, gearbox and engine, wheel torques.</summary>
    private void PrepareStep(Rigidbody rb, RigidBody body)
    {
        var dt = _stepDt;
        var t = rb.transform;
        var worldCom = t.TransformPoint(rb.centerOfMass);
        var inv = Quaternion.Inverse(t.Rotation);

        // Anchors relative to the centre of mass, in the car's axes (from transforms of one pose, so interpolation does not matter).
        var front = 0;
        var rear = 0;
        var zf = 0f;
        var zr = 0f;
        for (var i = 0; i < wheels.Length; i++)
        {
            var wh = wheels[i];
            if (wh == null)
            {
                continue;
            }

            var a = Vector3.Transform(wh.transform.Position - worldCom, inv);
            wh._anchorInBody = a;
            if (a.Z > 0f)
            {
                front++;
                zf += a.Z;
            }
            else
            {
                rear++;
                zr += a.Z;
            }
        }

        var mass = body.Mass;
        var frontShare = 0.5f;
        if (front > 0 && rear > 0)
        {
            zf /= front;
            zr /= rear;
            _wheelBase = MathF.Max(0.5f, zf - zr);
            frontShare = Clamp(-zr / (zf - zr), 0.2f, 0.8f);
        }

        foreach (var wh in wheels)
        {
            if (wh == null)
            {
                continue;
            }

            var isFront = wh._anchorInBody.Z > 0f;
            wh.sprungMass = front == 0 || rear == 0 ? mass / Math.Max(1, front + rear)
                : isFront ? mass * frontShare / front : mass * (1f - frontShare) / rear;
        }

        // Steering narrows with speed and turns at a limited rate.
        var fwd = Vector3.Transform(Vector3.UnitZ, (Quaternion)body.Orientation);
        var v = Vector3.Dot(body.Velocity, fwd);
        var kmh = MathF.Abs(v) * MsToKmh;
        var lockAngle = Lerp(maxSteerAngle, highSpeedSteerAngle, Clamp(kmh / MathF.Max(1f, steerFadeSpeedKmh), 0f, 1f));
        var targetAngle = SteerIn * lockAngle;
        var stepMax = steerSpeed * dt;
        _steerAngle += Clamp(targetAngle - _steerAngle, -stepMax, stepMax);

        var driveTorque = _drivetrain.Step(this, v, ThrottleIn, DrivenRadius(), dt);
        var pedal = MathF.Abs(ThrottleIn);

        var driven = 0;
        var handbraked = 0;
        var frontCount = 0;
        var rearCount = 0;
        foreach (var wh in wheels)
        {
            if (wh == null)
            {
                continue;
            }

            driven += wh.drive ? 1 : 0;
            handbraked += wh.handbrake ? 1 : 0;
            if (wh._anchorInBody.Z > 0f)
            {
                frontCount++;
            }
            else
            {
                rearCount++;
            }
        }

        var coasting = pedal <= 0.01f && _drivetrain.Gear != 0;
        foreach (var wh in wheels)
        {
            if (wh == null)
            {
                continue;
            }

            var isFront = wh._anchorInBody.Z > 0f;
            var share = isFront ? brakeBias / Math.Max(1, frontCount) : (1f - brakeBias) / Math.Max(1, rearCount);
            var brake = BrakeIn * brakeTorque * share;
            if (wh.handbrake && handbraked > 0)
            {
                brake += HandbrakeIn * handbrakeTorque / handbraked;
            }

            if (wh.drive && coasting && driven > 0)
            {
                brake += engineBraking * wh.radius / driven;
            }

            wh.brakeTorque = brake;
            wh.motorTorque = wh.drive && driven > 0 ? driveTorque / driven : 0f;
            wh.steerAngle = wh.steer ? _steerAngle : 0f;
        }
    }

    private int CountGrounded()
    {
        var n = 0;
        foreach (var g in _grounded)
        {
            n += g ? 1 : 0;
        }

        return n;
    }

    private float DrivenRadius()
    {
        foreach (var wh in wheels)
        {
            if (wh != null && wh.drive)
            {
                return MathF.Max(0.05f, wh.radius);
            }
        }

        return wheels.Length > 0 && wheels[0] != null ? MathF.Max(0.05f, wheels[0].radius) : 0.34f;
    }

    private static float EffectiveMass(float invMass, in JSymmetricMatrix invInertia, Vector3 r, Vector3 dir)
    {
        JVector rn = Vector3.Cross(r, dir);
        var angular = JVector.Transform(rn, invInertia);
        var k = invMass + Vector3.Dot(rn, angular);
        return k > 1e-9f ? 1f / k : 0f;
    }
}
