using System.Numerics;
using Ostrel.Engine.Animation;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Tasks;
using Ostrel.Engine.UI;

namespace Ostrel.Game.Presentation;

/// <summary>One piece on the board: a level, the model of that level, and a level-up animation.</summary>
public sealed class Block : Component
{
    /// <summary>Highest level the template may start with; one model per level up to it.</summary>
    public const int MaxTemplateLevel = Infrastructure.BoardModel.MaxLevel;

    private Transform? _transform;
    private int _level;
    private SceneObject[] _models = [];
    private Animator?[] _animators = [];
    private Canvas?[] _texts = [];
    private readonly int _levelUpState = Animator.StringToHash("tower_in");
    private Action<int>? _startLevelUp;
    private BlockModelPool? _pool;
    private bool _onBoard;

    /// <summary>Raised with the new level on every write of <see cref="Level"/>, also one that keeps the value.</summary>
    public event Action<int>? LevelUpdate;

    /// <summary>
    /// The level shown. A block on a board shows its model's level and refuses a write from outside: the
    /// board's moves and undos are the only way its level changes, so the block and the model never disagree.
    /// </summary>
    public int Level
    {
        get => _level;
        set
        {
            if (_onBoard)
            {
                throw new InvalidOperationException($"{this} is on a board, whose model holds its level: change the board (a move, an undo, a restore), not the block.");
            }

            ShowLevel(value);
        }
    }

    public Vector3 Position
    {
        get => OwnTransform.Position;
        set => OwnTransform.Position = value;
    }

    public Vector3 LocalPosition
    {
        get => OwnTransform.LocalPosition;
        set => OwnTransform.LocalPosition = value;
    }

    /// <summary>One model per level, index = level; what the template shows.</summary>
    public IReadOnlyList<SceneObject> Models => _models;

    private Transform OwnTransform => _transform ??= Transform;

    /// <summary>
    /// Authoring: the template hands over its models and the level it holds. The visible model follows
    /// the level at once, as it does while a template is edited.
    /// </summary>
    public void SetModels(SceneObject[] models, int level = 0)
    {
        ArgumentNullException.ThrowIfNull(models);
        if (level is < 0 or > MaxTemplateLevel)
        {
            throw new ArgumentOutOfRangeException(nameof(level), level, $"A template's level is 0 to {MaxTemplateLevel}.");
        }

        _transform = Transform;
        _models = models;
        _level = level;
        UpdateLevel();
    }

    /// <summary>
    /// Authoring: finds each model's animator and text canvas (inactive objects included) once, so the
    /// running game only reads them.
    /// </summary>
    public void Setup()
    {
        _animators = new Animator?[_models.Length];
        _texts = new Canvas?[_models.Length];
        for (var i = 0; i < _models.Length; i++)
        {
            _animators[i] = _models[i].GetComponentInChildren<Animator>(includeInactive: true);
            _texts[i] = _models[i].GetComponentInChildren<Canvas>(includeInactive: true);
        }
    }

    /// <summary>
    /// Takes over models a destroyed block gave back, as if they had just been built for this block:
    /// unposed, their labels shown, their animators at their first state, the current level shown.
    /// </summary>
    internal void TakeModels(SceneObject[] models, Animator?[] animators, Canvas?[] texts)
    {
        _transform = Transform;
        for (var i = 0; i < models.Length; i++)
        {
            var model = models[i].Transform;
            model.SetParent(_transform, worldPositionStays: false);
            model.LocalPosition = Vector3.Zero;
            model.LocalRotation = Quaternion.Identity;
            model.LocalScale = Vector3.One;
            texts[i]?.SceneObject.SetActive(true);
            if (animators[i] is { } animator)
            {
                animator.UseStates(animator.States);
            }
        }

        _models = models;
        _animators = animators;
        _texts = texts;
        UpdateLevel();
    }

    /// <summary>The board's write of the level: shown, and <see cref="LevelUpdate"/> raised, as every write raises it.</summary>
    internal void ShowLevel(int level)
    {
        _level = level;
        UpdateLevel();
        LevelUpdate?.Invoke(_level);
    }

    /// <summary>An undo's level: shown without the event, since taking a merge back is no level-up.</summary>
    internal void ShowLevelBack(int level)
    {
        _level = level;
        UpdateLevel();
    }

    /// <summary>From now on the block's level is its board's: writes from outside are refused.</summary>
    internal void JoinBoard() => _onBoard = true;

    /// <summary>When this block is destroyed, its models go to <paramref name="pool"/> instead of with it.</summary>
    internal void ReturnModelsTo(BlockModelPool pool) => _pool = pool;

    /// <summary>
    /// Pops the model of the current level: its label hides while the "tower_in" state plays and comes
    /// back when the state's length has passed. Ends cancelled when the block or the model is destroyed
    /// meanwhile, or the model has gone to another block.
    /// </summary>
    public ValueTask PlayLevelUpAnimation() => PlayLevelUpAnimation(cancelQuietly: false);

    /// <summary>
    /// The board's handler of <see cref="LevelUpdate"/>, one for the block's life: starts the level-up
    /// animation without awaiting it, as long as the block lives.
    /// </summary>
    internal Action<int> StartsLevelUpAnimation => _startLevelUp ??= _ =>
    {
        if (!IsDestroyed)
        {
            PlayLevelUpAnimation(cancelQuietly: true).Forget();
        }
    };

    // Started without being awaited, a level-up whose model goes during the wait ends without the
    // exception a cancelled task costs; nobody could tell the difference but the garbage collector.
    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask PlayLevelUpAnimation(bool cancelQuietly)
    {
        // Checked before and after the wait instead of waiting on the model's destroy token: that token's
        // source is made on first use, once per model, so every level-up would allocate one.
        if (IsDestroyed)
        {
            throw new OperationCanceledException();
        }

        var level = _level;
        var model = _models[level];
        if (model.IsDestroyed)
        {
            throw new OperationCanceledException();
        }

        // The canvas is remembered: a later level-up must not make this task show another level's label.
        var text = _texts[level]!;
        text.SceneObject.SetActive(false);

        var animator = _animators[level]!;
        animator.Play(_levelUpState);
        animator.Update(0f);
        var length = animator.GetCurrentAnimatorStateInfo(0).Length;

        await Context.Timers.WaitSeconds(length);
        if (!Shows(model, level))
        {
            if (cancelQuietly)
            {
                return;
            }

            throw new OperationCanceledException();
        }

        text.SceneObject.SetActive(true);
    }

    /// <summary>Same level; nothing else is compared.</summary>
    public bool Equals(Block? other) => other is not null && other._level == _level;

    /// <summary>
    /// Destroys the block at the end of the frame, and its models with it unless its template keeps them
    /// for the next blocks it makes.
    /// </summary>
    public void Destroy() => SceneObject.Destroy();

    /// <summary>
    /// Destroys the block at the end of the frame, as <see cref="Destroy"/> does, but gives its models
    /// back at once, so that a fill in this same frame can use them. The block shows nothing meanwhile.
    /// </summary>
    public void DestroyForRefill()
    {
        GiveModelsBack();
        SceneObject.Destroy();
    }

    public override string ToString() => SceneObject is null ? nameof(Block) : SceneObject.Name;

    // A model given back may already belong to a newer block; a level-up still waiting on it leaves it be.
    private bool Shows(SceneObject model, int level) =>
        !IsDestroyed && !model.IsDestroyed && level < _models.Length && ReferenceEquals(_models[level], model);

    /// <summary>Puts the models on the pool's shelf, once, when the block is destroyed or cleared away.</summary>
    internal void GiveModelsBack()
    {
        if (_pool is null || _models.Length == 0)
        {
            return;
        }

        _pool.Shelve(_models, _animators, _texts);
        _models = [];
        _animators = [];
        _texts = [];
    }

    private void UpdateLevel()
    {
        for (var i = 0; i < _models.Length; i++)
        {
            _models[i].SetActive(i == _level);
        }
    }
}
