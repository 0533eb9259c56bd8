using System.Numerics;
using Engine.Content;
using Game.Scripts.Balance.Characters.Skills.Spawn;
using Vellum.Tools.Logger;
using Vellum.Tools.Utils;

namespace Game.Scripts.Balance.Characters.Skills
{
    /// <summary>A high leap that lands where the target is expected to be, with a marker at the landing point.</summary>
    public sealed partial class JumpAttackSkillBalance
    {
        public AutoRotate autoRotate = new();
        public string jumpStartEventName = "Liftoff";
        public string jumpLandEventName = "LandingStart";
        /// <summary>World height of the top of the leap.</summary>
        public float jumpHeight = 20f;
        /// <summary>Seconds of the rise.</summary>
        [Min(0)] public float jumpDuration = 2f;
        /// <summary>
        /// Seconds of the descent, and how far ahead the landing is predicted. The landing clip strikes 0.7 s in at
        /// speed 1, so a longer descent needs a slower clip (the character's "Jump Land" animation speed).
        /// </summary>
        [Min(0)] public float landingDuration = 1f;
        [Template] public string targetHighlightFx = "";
        /// <summary>How much of the target's motion is predicted; used clamped to [0, 1].</summary>
        public float targetVelocityPrediction;
    }

    /// <summary>Vanishing and reappearing at one of the room's spawn points away from the current spot.</summary>
    public sealed partial class TeleportSkillBalance
    {
        public string teleportEventName = "Teleport";
        /// <summary>Seconds (scaled) out of sight between leaving and arriving; 0 arrives at once.</summary>
        [Min(0)] public float hideTime;
        public float minPointDistance = 3f;
        public int[] roomSpawnPointIds = Array.Empty<int>();
    }

    /// <summary>Summons enemies, refused while too many of those it summoned are alive.</summary>
    public sealed partial class CharacterSpawnSkillBalance
    {
        [Required] public SpawnDataHolder spawnDataHolder = null!;
        public int charactersLimit = 5;
        public AutoRotate autoRotate = new();
    }
}

namespace Game.Scripts.Balance.Characters.Skills.Spawn
{
    /// <summary>One enemy to summon and where.</summary>
    public readonly record struct SpawnInfo(CharacterBalance CharacterBalance, Vector3 Position);

    /// <summary>Where the summoned enemies appear and which they are.</summary>
    [Serializable]
    public abstract class SpawnDataHolder : LabeledElement
    {
        public abstract SpawnInfo[] GetSpawnInfo(Vector3 sourcePosition);
    }

    /// <summary>One character at the summoner's position plus a world-axis offset (not turned with the summoner).</summary>
    [Serializable]
    public sealed class OffsetSpawnDataHolder : SpawnDataHolder
    {
        public Vector3 offset;
        [Required] public CharacterBalance characterBalance = null!;

        public override string Label => "Offset";

        public override SpawnInfo[] GetSpawnInfo(Vector3 sourcePosition) =>
            [new SpawnInfo(characterBalance, sourcePosition + offset)];
    }

    /// <summary>One variant chosen at random; its enemies at the room's spawn points, wherever the summoner stands.</summary>
    [Serializable]
    public sealed class RoomSpawnDataHolder : SpawnDataHolder
    {
        [NotEmpty] public SpawnVariant[] spawnVariants = Array.Empty<SpawnVariant>();

        public override string Label => "Room";

        /// <summary>Needs the room's battle for its spawn points; without one there is nowhere to summon, and a point the room lacks is left out.</summary>
        public override SpawnInfo[] GetSpawnInfo(Vector3 sourcePosition)
        {
            var battle = Core.Current.Battle;
            if (battle == null || !spawnVariants.TryGetRandom(out var variant)) return Array.Empty<SpawnInfo>();
            var enemies = variant.enemies;
            var result = new List<SpawnInfo>(enemies.Length);
            for (int i = 0; i < enemies.Length; i++)
            {
                var point = enemies[i].spawnPointId;
                if ((uint)point >= (uint)battle.SpawnPointsCount)
                {
                    Log.Error(this, string.Format("No room spawn point {0} (the room has {1})", point, battle.SpawnPointsCount));
                    continue;
                }
                result.Add(new SpawnInfo(enemies[i].characterBalance, battle.GetSpawnPointPosition(point)));
            }
            return result.ToArray();
        }
    }

    [Serializable]
    public sealed class SpawnVariant
    {
        public RoomBalance.EnemySpawnData[] enemies = Array.Empty<RoomBalance.EnemySpawnData>();
    }
}
