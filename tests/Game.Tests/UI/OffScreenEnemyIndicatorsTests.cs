using System.Numerics;
using Game.Scripts;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Rooms.Helpers;
using Game.Tests.Battle;

namespace Game.Tests.UI;

/// <summary>The marks at the screen's edge for enemies that attack from out of sight.</summary>
public sealed class OffScreenEnemyIndicatorsTests
{
    static bool IsMarked(OffScreenEnemyIndicators indicators, CharacterOperator enemy)
    {
        for (int i = 0; i < 6; i++)
            if (ReferenceEquals(indicators.MarkedEnemy(i), enemy)) return true;
        return false;
    }

    [Fact]
    public void An_enemy_attacking_from_out_of_sight_is_marked_until_a_moment_after_its_attack_and_not_while_seen()
    {
        using var kit = new CombatRoomKit();
        kit.LoadCurrentRoom();
        kit.WalkIntoActivator();
        kit.Run.Host.Step(60);
        var indicators = kit.Room.UiRoot!.EnemyIndicators!;
        var enemy = BattleController.LiveEnemies.First();
        // The hero by the north-east corner; the enemy far behind him, beyond what draws the view.
        kit.Hero.SetPosition(new Vector3(9f, 0f, 10f));
        enemy.SetPosition(new Vector3(-9f, 0f, -10.5f));
        kit.Run.Host.Step(60);
        var camera = Core.RoomCamera!.MainCamera;
        Assert.True(camera.WorldToViewportPoint(enemy.Transform.Position).Y > 1f, "the enemy should be out of sight");
        Assert.False(IsMarked(indicators, enemy)); // out of sight but not attacking

        enemy.IsAttack = true;
        kit.Run.Host.Step(2);
        Assert.True(IsMarked(indicators, enemy));
        enemy.IsAttack = false;
        kit.Run.Host.Step(HudKit.Frames(indicators.holdTime * 0.5f));
        Assert.True(IsMarked(indicators, enemy)); // a volley reads as one warning
        kit.Run.Host.Step(HudKit.Frames(indicators.holdTime));
        Assert.False(IsMarked(indicators, enemy));

        // Attacking in sight: no mark.
        enemy.SetPosition(kit.Hero.Transform.Position + new Vector3(-2f, 0f, -1f));
        kit.Run.Host.Step(30);
        enemy.IsAttack = true;
        kit.Run.Host.Step(2);
        Assert.InRange(camera.WorldToViewportPoint(enemy.Transform.Position).Y, 0f, 1f);
        Assert.False(IsMarked(indicators, enemy));
        enemy.IsAttack = false;
    }

    [Theory]
    // viewport point (x, y from the top left, depth), and where the mark goes on a 1000 x 500 canvas with no inset
    // (safe area 15..985 across, 62.5..490 down) and the angle it points at in degrees
    [InlineData(2f, 0.5f, 10f, 985f, 250f, 0f)]      // far right
    [InlineData(-1f, 0.5f, 10f, 15f, 250f, 180f)]    // far left
    [InlineData(0.5f, 3f, 10f, 500f, 490f, -90f)]    // below
    [InlineData(0.5f, -0.05f, 10f, 500f, 62.5f, 90f)] // under the HUD's strip at the top
    [InlineData(0.5f, 3f, -10f, 500f, 62.5f, 90f)]   // behind the camera: the other way
    public void A_mark_sits_on_the_safe_area_s_edge_toward_its_enemy(float x, float y, float z, float px, float py, float degrees)
    {
        var (position, angle) = OffScreenEnemyIndicators.EdgePlace(new Vector3(x, y, z), new Vector2(1000f, 500f), 0f);
        Assert.Equal(px, position.X, 1);
        Assert.Equal(py, position.Y, 1);
        var expected = degrees * MathF.PI / 180f;
        Assert.Equal(MathF.Cos(expected), MathF.Cos(angle), 3);
        Assert.Equal(MathF.Sin(expected), MathF.Sin(angle), 3);
    }
}
