using System.Collections;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Stage;

// The ends of a stage, after the first steps of GameEnd and GameClear: the failure waits a second
// and opens the end screen, the clear flight wipes to the next stage, and every end sends the
// police away.
public partial class CarParentScript
{
    /// <summary>The failure: the car rolls on uncontrolled for a second of real time, then the end screen opens.</summary>
    public IEnumerator GameEndFailDirection()
    {
        yield return new WaitForSecondsRealtime(1f);
        EndUISystem.instance?.CallEndUI();
    }

    /// <summary>
    /// Sends a police car away at the end of the stage. A plain car goes at once; the police car
    /// also lets go of its siren indicator first.
    /// </summary>
    public virtual void GameEndPolice() => Destroy(gameObject);

    private static void EndAllPolice()
    {
        foreach (var police in GameObject.FindGameObjectsWithTag(Tags.Police))
            police.GetComponent<CarParentScript>()?.GameEndPolice();
    }

    /// <summary>The end of the clear flight: the stage scene loads again, for the next stage.</summary>
    private static void NextStage() =>
        TransitionManager.instance?.ChangeScene(SceneManager.GetActiveScene().name, SceneTransition.wipeLeft, Ease.OutQuart);
}
