/*
 * Registers a customer area with the game controller and empties it when a game ends or is quit.
 * Start adds the area to the controller's list and hooks DeleteCustomers to both events, and
 * OnDestroy takes those hooks off again.
 */
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>A place at one side of the scene where customers appear and leave.</summary>
public class CustomerCreationArea : Component
{
    Subscriptions? areaHooks;

    Subscriptions AreaHooks => areaHooks ??= new Subscriptions()
        .On(() => GamePlayController.OnEndOfGame += DeleteCustomers, () => GamePlayController.OnEndOfGame -= DeleteCustomers)
        .On(() => GamePlayController.OnGameQuit += DeleteCustomers, () => GamePlayController.OnGameQuit -= DeleteCustomers);

    protected internal override void Start()
    {
        GamePlayController.Instance?.CustomerCreationAreas.Add(this);
        AreaHooks.SubscribeAll();
    }

    protected internal override void OnDestroy() => AreaHooks.UnsubscribeAll();

    public void DeleteCustomers()
    {
        // Destroy is the fallback for a customer that ObjectPool.Return refuses.
        foreach (var c in GetComponentsInChildren<Customer>(true))
            if (!ObjectPool.Return(c.GameObject)) GameObject.Destroy(c.GameObject);
    }
}
