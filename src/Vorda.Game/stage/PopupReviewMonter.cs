using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Game.Config;
using Vorda.Game.Ui;

namespace Vorda.Game.Stage;

/// <summary>
/// Shows one card's monster: takes its model from the model pool, gives it the fixed placement,
/// and gives it back when another card is shown or the popup closes. Opens and closes at once.
/// </summary>
public sealed class PopupReviewMonter : Component
{
    /// <summary>Where every shown model stands, relative to the model pool's group.</summary>
    public static readonly Vector3 ModelPosition = new(0, 0, -3);

    /// <summary>The turn given to the models of cards up to <see cref="LastTurnedId"/>.</summary>
    public static readonly Vector3 ModelEuler = new(0, 180, 0);

    /// <summary>From the next id on, a model keeps its template's rotation and scale.</summary>
    public const int LastTurnedId = 28;

    public Transform? _currentMonter;
    public XButton? _btnClose;

    /// <summary>Raised after a card's model was placed (or found missing), for the caption and controls.</summary>
    public event Action<MonterConfig>? Shown;

    /// <summary>The catalogue entry shown now, if any.</summary>
    public MonterConfig? CurrentConfig { get; private set; }

    protected override void OnCreate()
    {
        if (_btnClose is null) return;
        _btnClose.RemoveAllListeners();
        _btnClose.OnClicked += _ => HidePopup();
    }

    public void ShowPopupMonter(int idMonter)
    {
        SceneObject.BringToFront();
        GiveBack();
        var config = FindEntry(idMonter);
        CurrentConfig = config;
        if (config is null) return;

        if (MonsterTemplates.Instance?.Find(config.MonterPrefab) is { } template && PoolsManager.Instance is { } pools)
        {
            var model = pools.SpawnEnemyView(template.Transform, null);
            _currentMonter = model;
            Place(model, config, template.Transform);
            model.SceneObject.SetActive(true);
        }
        SceneObject.SetActive(true);
        _currentMonter?.SceneObject.GetComponent<MonterView>()?.PlayEntrance();
        Shown?.Invoke(config);
    }

    /// <summary>Gives the shown model its placement again, as if the card had just been opened (the view's reset).</summary>
    public void ResetPlacement()
    {
        if (_currentMonter is not { } model || CurrentConfig is not { } config) return;
        if (MonsterTemplates.Instance?.Find(config.MonterPrefab) is not { } template) return;
        Place(model, config, template.Transform);
    }

    private static void Place(Transform model, MonterConfig config, Transform template)
    {
        model.LocalPosition = ModelPosition;
        if (config.Id > LastTurnedId)
        {
            model.LocalRotation = template.LocalRotation;
            model.LocalScale = template.LocalScale;
        }
        else
        {
            model.LocalEulerAngles = ModelEuler;
        }
    }

    public void HidePopup()
    {
        GiveBack();
        CurrentConfig = null;
        SceneObject.SetActive(false);
    }

    private void GiveBack()
    {
        if (_currentMonter is null) return;
        PoolsManager.Instance?.Despawn(_currentMonter);
        _currentMonter = null;
    }

    /// <summary>The catalogue entry of a card id, or null.</summary>
    internal static MonterConfig? FindEntry(int id)
    {
        if (ConfigManager.Instance is not { } config) return null;
        foreach (var entry in config.MontersConfigManager.ListMonterConfig)
            if (entry.Id == id) return entry;
        return null;
    }
}
