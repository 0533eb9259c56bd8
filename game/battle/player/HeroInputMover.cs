using System.Numerics;
using Engine.Scenes;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Input;
using Vellum.Tools.Components;

namespace Game.Scripts.Player;

/// <summary>Runs the hero where the room's direction input points, seen from the room's camera.</summary>
public sealed class HeroInputMover : BaseBehaviour
{
    CharacterOperator? _operator;
    PlayerControls? _controls;
    SceneObject? _controlsOwner;
    bool _wasRunning;

    protected override void OnUpdate()
    {
        _operator ??= GetComponent<CharacterOperator>();
        var op = _operator;
        var room = Core.Current.Room;
        if (op == null || room == null || op.IsDead || !op.StatsController.IsInited) return;
        if (_controlsOwner != room.Input)
        {
            _controlsOwner = room.Input;
            _controls = _controlsOwner?.GetComponent<PlayerControls>();
        }
        var input = _controls?.Direction;
        if (input == null || !input.HasDirection)
        {
            if (_wasRunning) op.Stay();
            _wasRunning = false;
            op.runDirection = Vector3.Zero;
            return;
        }
        var d = input.Direction;
        var forward = Vector3.UnitZ;
        var cam = room.Camera?.MainCamera;
        if (cam != null)
        {
            var f = cam.Transform.Forward;
            f.Y = 0f;
            if (f.LengthSquared() > 1e-6f) forward = Vector3.Normalize(f);
        }
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var dir = right * d.X + forward * d.Y;
        if (dir.LengthSquared() > 1f) dir = Vector3.Normalize(dir);
        op.runDirection = dir;
        op.Run(op.StatsController.GetStatValue(StatId.MovementSpeed));
        _wasRunning = true;
    }
}
