/*
 * Turns the hero's state changes into animator parameter writes and answers state queries by
 * reading the same parameters back. Flag properties map to one parameter each, while action
 * methods such as Fight, Hurt and Dead set several values and then fire a trigger. Movement
 * permission, the weapon, the parent and the state machine are plain fields, so they work even
 * without an animator. Animator access goes through one guarded accessor, so a missing animator
 * drops writes and makes flags read false. UpdateWeapon swaps the weapon that the ground and wall
 * setters later unfreeze.
 */
using Bladebound.Engine;
using Stateless;

namespace Bladebound.Game;

/// <summary>
/// The hero's state facade. Flags such as grounded and on a wall live only in the hero animator's
/// parameters, so writing them drives the animator and reading them reads the same store. It also holds
/// the logic state machine (built by the controller) and the equipped weapon; weapons, skills, pets and
/// hittable objects take the hero through this component.
/// </summary>
public sealed class STPlayerStats : Behaviour
{
    public const string M_VARIABLE_FIGHT = "Fight";
    public const string M_VARIABLE_IS_FIGHT = "IsFight";
    public const string M_VARIABLE_IS_GROUND = "IsGround";
    public const string M_VARIABLE_SPEED_X = "SpeedX";
    public const string M_VARIABLE_SPEED_Y = "SpeedY";
    public const string M_VARIABLE_HURT = "Hurt";
    public const string M_VARIABLE_IS_HURT = "IsHurt";
    public const string M_VARIABLE_HURT_INDEX = "HurtIndex";
    public const string M_VARIABLE_IS_DEAD = "IsDead";
    public const string M_VARIABLE_JUMP = "Jump";
    public const string M_VARIABLE_JUMP_INDEX = "JumpIndex";
    public const string M_VARIABLE_DASH = "Dash";
    public const string M_VARIABLE_IS_DASH = "IsDash";
    public const string M_VARIABLE_FLIP = "Flip";
    public const string M_VARIABLE_IS_WALL = "IsWall";
    public const string M_VARIABLE_IS_FINISH = "IsFinish";
    public const string M_VARIABLE_IS_BLINK = "IsBlink";
    public const string M_VARIABLE_DEAD = "Dead";
    public const string M_VARIABLE_FINISH = "Finish";

    /// <summary>Every parameter the code writes or reads, with the kind the animator must give it.</summary>
    public static readonly (string Name, AnimatorControllerParameterType Kind)[] Parameters =
    [
        (M_VARIABLE_FIGHT, AnimatorControllerParameterType.Trigger),
        (M_VARIABLE_IS_FIGHT, AnimatorControllerParameterType.Bool),
        (M_VARIABLE_IS_GROUND, AnimatorControllerParameterType.Bool),
        (M_VARIABLE_SPEED_X, AnimatorControllerParameterType.Float),
        (M_VARIABLE_SPEED_Y, AnimatorControllerParameterType.Float),
        (M_VARIABLE_HURT, AnimatorControllerParameterType.Trigger),
        (M_VARIABLE_IS_HURT, AnimatorControllerParameterType.Bool),
        (M_VARIABLE_HURT_INDEX, AnimatorControllerParameterType.Int),
        (M_VARIABLE_IS_DEAD, AnimatorControllerParameterType.Bool),
        (M_VARIABLE_JUMP, AnimatorControllerParameterType.Trigger),
        (M_VARIABLE_JUMP_INDEX, AnimatorControllerParameterType.Int),
        (M_VARIABLE_DASH, AnimatorControllerParameterType.Trigger),
        (M_VARIABLE_IS_DASH, AnimatorControllerParameterType.Bool),
        (M_VARIABLE_FLIP, AnimatorControllerParameterType.Trigger),
        (M_VARIABLE_IS_WALL, AnimatorControllerParameterType.Bool),
        (M_VARIABLE_IS_FINISH, AnimatorControllerParameterType.Bool),
        (M_VARIABLE_IS_BLINK, AnimatorControllerParameterType.Bool),
        (M_VARIABLE_DEAD, AnimatorControllerParameterType.Trigger),
        (M_VARIABLE_FINISH, AnimatorControllerParameterType.Trigger),
    ];

    public Animator? m_animator;

    /// <summary>
    /// Taken once in Awake. The view spawns effects under it rather than under the hero, so they
    /// stay where they appeared when the hero moves on.
    /// </summary>
    [NonSerialized] public Transform? parent;
    [NonSerialized] public StateMachine<STPlayerState, string>? stateMachine;
    [NonSerialized] public Weapon? weapon;
    /// <summary>
    /// Not an animator parameter: the view raises it on entering "Run" and lowers it on leaving,
    /// and Fight, Hurt, Dead and Finish lower it at once without waiting for the animator to change
    /// state.
    /// </summary>
    [NonSerialized] public bool isMove;

    protected override void Awake()
    {
        parent = transform.parent;
        if (m_animator is null)
            Log.Error($"{HeroContent.TemplateFile}: '{name}': STPlayerStats.m_animator is not set; the hero's state drives no animation and every flag reads false.");
    }

    /// <summary>
    /// The pattern rules out null and the second test asks the engine object's own truth value.
    /// Failing either yields null, so `?.` skips the write and `?? false` supplies the answer to a
    /// read.
    /// </summary>
    private Animator? A => m_animator is { } a && a ? a : null;

    /// <summary>
    /// Writing true also unfreezes the weapon, on each such write and not just on a change from
    /// false; writing false leaves the weapon alone.
    /// </summary>
    public bool isGround
    {
        get => A?.GetBool(M_VARIABLE_IS_GROUND) ?? false;
        set
        {
            A?.SetBool(M_VARIABLE_IS_GROUND, value);
            if (value) weapon?.UnFreeze();
        }
    }

    /// <summary>
    /// Follows the same rule as isGround: touching a wall unfreezes the weapon, leaving it does
    /// not.
    /// </summary>
    public bool isWall
    {
        get => A?.GetBool(M_VARIABLE_IS_WALL) ?? false;
        set
        {
            A?.SetBool(M_VARIABLE_IS_WALL, value);
            if (value) weapon?.UnFreeze();
        }
    }

    public bool isHurt { get => A?.GetBool(M_VARIABLE_IS_HURT) ?? false; set => A?.SetBool(M_VARIABLE_IS_HURT, value); }
    public bool isDash { get => A?.GetBool(M_VARIABLE_IS_DASH) ?? false; set => A?.SetBool(M_VARIABLE_IS_DASH, value); }
    public bool isFight { get => A?.GetBool(M_VARIABLE_IS_FIGHT) ?? false; set => A?.SetBool(M_VARIABLE_IS_FIGHT, value); }

    /// <summary>
    /// The index is written before the trigger, so a transition started by "Jump" already sees
    /// which jump it is.
    /// </summary>
    public int jumpIndex
    {
        set
        {
            A?.SetInteger(M_VARIABLE_JUMP_INDEX, value);
            A?.SetTrigger(M_VARIABLE_JUMP);
        }
    }

    public float speedX { set => A?.SetFloat(M_VARIABLE_SPEED_X, value); }
    public float speedY { set => A?.SetFloat(M_VARIABLE_SPEED_Y, value); }
    public bool isDead { set => A?.SetBool(M_VARIABLE_IS_DEAD, value); }
    public bool isBlink { set => A?.SetBool(M_VARIABLE_IS_BLINK, value); }

    /// <summary>
    /// The trigger fires whichever value is written, so assigning false also sends "Finish" to the
    /// animator.
    /// </summary>
    public bool isFinish
    {
        set
        {
            A?.SetBool(M_VARIABLE_IS_FINISH, value);
            A?.SetTrigger(M_VARIABLE_FINISH);
        }
    }

    public void Flip() => A?.SetTrigger(M_VARIABLE_FLIP);

    /// <summary>
    /// The flag stays up after the trigger is consumed; ResetFire, Dead, Finish or a direct write
    /// of isFight brings it down.
    /// </summary>
    public void Fight()
    {
        isMove = false;
        isFight = true;
        A?.SetTrigger(M_VARIABLE_FIGHT);
    }

    /// <summary>
    /// The hurt index is set to 0 before the trigger fires, so the animator picks its reaction with
    /// the index in place.
    /// </summary>
    public void Hurt()
    {
        isMove = false;
        isHurt = true;
        A?.SetInteger(M_VARIABLE_HURT_INDEX, 0);
        A?.SetTrigger(M_VARIABLE_HURT);
    }

    /// <summary>
    /// Zeroes only the animator's speed value; the body's real velocity is not touched here.
    /// </summary>
    public void Dash()
    {
        speedX = 0f;
        isDash = true;
        A?.SetTrigger(M_VARIABLE_DASH);
    }

    /// <summary>
    /// Clears dash, fight, blink and movement before firing the trigger, so that no earlier action
    /// still holds a flag when the death state begins. isDead stays true until someone writes it
    /// back.
    /// </summary>
    public void Dead()
    {
        isDead = true;
        isDash = false;
        isFight = false;
        speedX = 0f;
        isBlink = false;
        isMove = false;
        A?.SetTrigger(M_VARIABLE_DEAD);
    }

    /// <summary>
    /// Only clears the running actions. The finish animation itself is started by writing isFinish.
    /// </summary>
    public void Finish()
    {
        isDash = false;
        isFight = false;
        isBlink = false;
        isMove = false;
    }

    /// <summary>Sets the index and fires "Jump"; the second firing of the same trigger changes nothing the animator sees.</summary>
    public void Jump(int index)
    {
        jumpIndex = index;
        A?.SetTrigger(M_VARIABLE_JUMP);
    }

    /// <summary>The previous weapon's object goes first; then the new one is taken and initialised.</summary>
    public void UpdateWeapon(GameObject go)
    {
        // Destroys the whole weapon object, not just its component, and skips one that is already
        // gone.
        if (weapon is { } old && old) Destroy(old.gameObject);
        // Assigned before the check, so an object without a Weapon leaves the field null and
        // callers that test it see no weapon.
        weapon = go.GetComponent<Weapon>();
        if (weapon is null)
        {
            Log.Error($"Weapon object '{go.name}' carries no Weapon component; the hero fights with nothing.");
            return;
        }
        weapon.Init(gameObject);
    }

    /// <summary>
    /// Lowering the flag is not enough: a trigger stays set until a transition consumes it, so an
    /// unused "Fight" could start a swing later.
    /// </summary>
    public void ResetFire()
    {
        isFight = false;
        A?.ResetTrigger(M_VARIABLE_FIGHT);
    }

    /// <summary>
    /// Drops a waiting attack but keeps isFight, so a swing already under way still counts as a
    /// fight.
    /// </summary>
    public void ClearTriggerFire() => A?.ResetTrigger(M_VARIABLE_FIGHT);
}
