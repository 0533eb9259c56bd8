/*
 * Supplies the integer hashes by which the animator code refers to parameters and states. The
 * fixed names are hashed once, when the static class initialises, and are then read as plain
 * fields. Names known only at run time go through GetHash, which keeps its results in a dictionary
 * reached through a LoopLocal and hashes directly when no engine loop is current. The enum and the
 * struct after it are the small values passed along with animation notifications.
 */
using Engine.Animation;
using Engine.Hosting;

namespace Game.Scripts.Characters.Animation;

/// <summary>The animator hashes of the characters' parameter and state names, and a cache for any other name.</summary>
public static class AnimationHash
{
    public static readonly int IsRun = Animator.StringToHash("IsRun");
    public static readonly int IsDash = Animator.StringToHash("IsDash");
    public static readonly int IsDaze = Animator.StringToHash("IsDaze");
    /// <summary>
    /// The hash covers the exact text, spelling and space included, so this string and the
    /// parameter name in a controller must change together.
    /// </summary>
    public static readonly int MovementStrengh = Animator.StringToHash("Movement Strengh");
    public static readonly int Idle = Animator.StringToHash("Idle");
    public static readonly int Death = Animator.StringToHash("Death");
    public static readonly int Run = Animator.StringToHash("Run");
    public static readonly int Dash = Animator.StringToHash("Dash");
    public static readonly int DashAttack = Animator.StringToHash("Dash Attack");
    public static readonly int AreaAttack = Animator.StringToHash("Area Attack");
    public static readonly int ProjectileAttack1 = Animator.StringToHash("Projectile Attack 1");
    public static readonly int ProjectileAttack2 = Animator.StringToHash("Projectile Attack 2");
    public static readonly int MeleeAttack1 = Animator.StringToHash("Melee Attack 1");
    public static readonly int MeleeAttack2 = Animator.StringToHash("Melee Attack 2");
    public static readonly int MeleeAttack3 = Animator.StringToHash("Melee Attack 3");
    public static readonly int MeleeAttack4 = Animator.StringToHash("Melee Attack 4");
    public static readonly int Special1 = Animator.StringToHash("Special 1");
    public static readonly int Special2 = Animator.StringToHash("Special 2");
    public static readonly int Special3 = Animator.StringToHash("Special 3");
    public static readonly int Daze = Animator.StringToHash("Daze");
    public static readonly int Spawn = Animator.StringToHash("Spawn");
    public static readonly int TeleportEnter = Animator.StringToHash("Teleport Enter");
    public static readonly int TeleportExit = Animator.StringToHash("Teleport Exit");
    public static readonly int JumpStart = Animator.StringToHash("Jump Start");
    public static readonly int JumpLand = Animator.StringToHash("Jump Land");
    public static readonly int RayAttack = Animator.StringToHash("Ray Attack");

    sealed class State
    {
        public readonly Dictionary<string, int> HashesByName = new();
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    /// <summary>The name's hash, computed on first use and cached.</summary>
    public static int GetHash(string name)
    {
        // With no current loop the loop-local cache is left untouched: the hash is computed on
        // each call and nothing is stored. The number returned is the same either way.
        if (!EngineLoop.HasCurrent) return Animator.StringToHash(name);
        var cache = Local.Value.HashesByName;
        // A miss leaves hash at 0, so it must be assigned before the return. The first
        // GetHash("Run") computes and stores, later ones only look up, and all equal the Run
        // field. A null name throws here.
        if (!cache.TryGetValue(name, out var hash))
        {
            hash = Animator.StringToHash(name);
            cache[name] = hash;
        }
        return hash;
    }
}

/// <summary>Classes of animator states, for subscriptions to their timing points and to their entry and exit.</summary>
public enum AnimationType
{
    /// <summary>
    /// Unknown is 0, so a field of this type that nobody sets reads as Unknown.
    /// </summary>
    Unknown = 0, Run = 1, Dash = 2, MeleeAttack = 3, AreaAttack = 4, DashAttack = 5, ProjectileAttack = 6, Stun = 7,
    Special = 8, Daze = 9, Death = 10,
}

/// <summary>A clip event as the game hears it: its id and the short-name hash of the state that played it.</summary>
public readonly struct AnimationEventInfo(string id, int stateHashCode)
{
    public readonly string Id = id;
    /// <summary>
    /// A default instance skips the constructor and holds a null Id and hash 0.
    /// </summary>
    public readonly int StateHashCode = stateHashCode;
}
