/*
 * Holds the car, police and prop tables against what is built from them: templates, a new save
 * record, the garage screen and the number of templates in each prop set. The single test
 * registers the templates in a fresh TestWorld and checks them, then restarts that world on the
 * start scene and clicks through the garage car by car. Police and props are checked last, in the
 * restarted runtime. MotionOf turns a car component back into the CarMotion form of the tables, so
 * both can be compared in one step.
 */
using CitySmash.Game.Pursuit;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Game.Templates;
using CitySmash.Game.Tests.UI;
using CitySmash.Game.Tuning;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Tuning;

public class CarTableTests
{
    /// <summary>
    /// The argument order must match CarMotion's constructor: the values are all floats, so two
    /// swapped ones would still compile and only show up as a wrong comparison.
    /// </summary>
    private static CarMotion MotionOf(CarParentScript car) => new(car.accel, car.handling, car.driftValueMax, car.driftValueMin,
        car.startSpeed, car.startDirectionSpeed, car.startDirectionDriftValue);

    /// <summary>
    /// The car tables are the only lists of cars: every template, garage entry, save slot and
    /// police car comes from them, and so does every prop set's count of templates.
    /// </summary>
    [Fact]
    public void EveryListOfCarsAndPropsAgreesWithItsTable()
    {
        var cars = CarTuning.cars;
        using var box = new TestWorld();
        GameTemplates.RegisterAll();

        // Comparing the counts catches a template without a table entry, which the loop over the
        // table would not reach.
        Assert.Equal(cars.Length, Resources.PathsUnder("Cars/").Length);
        for (int n = 0; n < cars.Length; n++)
        {
            var spec = cars[n];
            var template = Resources.Load(CarTemplates.Path(n));
            Assert.True(template != null, $"car {n}: no template at {CarTemplates.Path(n)}");
            var car = template!.GetComponent<CarParentScript>()!;
            Assert.Equal(spec.motion, MotionOf(car));
            Assert.Equal((spec.endDirectionMaxSpeed, spec.destroyProgressGoal), (car.endDirectionMaxSpeed, car.destroyProgressGoal));
            // Reads as (kind is FireEngine) == (car is FireFighter), so it fails both for a fire
            // engine without the component and for another car that has it.
            Assert.True(spec.kind == CarKind.FireEngine == car is FireFighter, $"car {n}: only the fire engine flashes its lights");
            Assert.False(string.IsNullOrWhiteSpace(spec.garageName), $"car {n} has no garage name");
            Assert.True(spec.price >= 0, $"car {n}: price {spec.price}");
        }
        Assert.Equal(CarKind.FireEngine, cars[CarTuning.fireEngine].kind);
        Assert.Equal(0, cars[0].price);

        var record = new MainSave();
        record.Init();
        Assert.Equal(cars.Length, record.cars!.Length);

        // The garage shows every car of the table, in order, under its name and price.
        box.Restart(SceneNames.Start);
        box.host.RunFrames(2);
        var garage = StartScene.built!.garage;
        Assert.True(box.host.Click(StartScene.built.menu.garageButton));
        box.host.RunFrames(31);
        Assert.Equal(cars.Length, garage.stats.carObjects.Length);
        for (int n = 0; n < cars.Length; n++)
        {
            // The index counts from 0 and the label from 1, so car 0 must show "1/" followed by
            // the number of cars.
            Assert.Equal((n, $"{n + 1}/{cars.Length}", cars[n].garageName), (garage.stats.shownCar, garage.stats.listText!.text, garage.stats.carName!.text));
            // With this save only car 0 is equipped; the others show their price.
            Assert.Equal(n == 0 ? GarageStatSystem.EquippedLabel : cars[n].price + GarageStatSystem.PriceSuffix, garage.stats.equipButtonText!.text);
            var display = garage.stats.carObjects[n];
            Assert.Same(Resources.Load(CarTemplates.Path(n))!.GetComponent<MeshRenderer>()!.mesh, display.GetComponent<MeshRenderer>()!.mesh);
            Assert.Equal(cars[n].motion, MotionOf(display.GetComponent<CarParentScript>()!));
            // Moves on after the checks. The click on the last car must wrap round to car 0, which
            // is checked after the loop.
            box.host.Click(garage.nextButton);
        }
        Assert.Equal(0, garage.stats.shownCar);

        var police = PursuitTuning.police;
        Assert.Equal(police.Length, Resources.PathsUnder("Police/").Length);
        Assert.Equal(police.Length, PoliceTemplates.All().Length);
        for (int n = 0; n < police.Length; n++)
        {
            var spec = police[n];
            var template = Resources.Load(PoliceTemplates.Path(n))!;
            var car = template.GetComponent<PoliceCar>()!;
            Assert.Equal(spec.motion, MotionOf(car));
            var body = template.GetComponent<BoxCollider>()!;
            // A police car's length lies along X and its width along Z.
            Assert.Equal((spec.shape.length, spec.shape.width), (body.size.X, body.size.Z));
            // Compared in sequence, so the halos must also be in the order light0, light1.
            Assert.Equal(new[] { spec.light0, spec.light1 }, car.halos.Select(h => h!.GetComponent<Light>()!.color));
        }

        var buildings = GameTemplates.BuildingCounts();
        var props = GameTemplates.EnvironmentCounts();
        for (int s = 0; s < buildings.Length; s++)
            Assert.Equal(buildings[s], Resources.PathsUnder($"Buildings/{s}/").Length);
        for (int s = 0; s < props.Length; s++)
            Assert.Equal(props[s], Resources.PathsUnder($"Environments/{s}/").Length);
        // The set number just past the last must be empty; otherwise a set could have templates
        // and yet be missing from the counts.
        Assert.Empty(Resources.PathsUnder($"Buildings/{buildings.Length}/"));
        Assert.Empty(Resources.PathsUnder($"Environments/{props.Length}/"));
    }
}
