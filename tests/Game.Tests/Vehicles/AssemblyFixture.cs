using Splinerush.Engine;
using Splinerush.Game.Race;
using Splinerush.Game.Tests.RaceActors;
using Splinerush.Game.Vehicles;

namespace Splinerush.Game.Tests.Vehicles;

/// <summary>The shipped catalogue with its templates, and bare car objects for the constructor to build on.</summary>
static class AssemblyFixture
{
    public static VehicleCatalogue Catalogue()
    {
        var c = VehicleCatalogue.Default;
        CarTemplates.Fill(c);
        return c;
    }

    public static VehicleDataBase Db => Catalogue().dataBase;
    public static VehicleBodyData Body(int n) => Db.vehicleBodyDatas[n];
    public static WheelData Wheel(int n) => Db.wheelDatas[n];

    /// <summary>An active car object with a rigid body, drive train and movement, no body or wheels yet.</summary>
    public static SceneObject BareCar(string name = "Car")
    {
        var obj = new SceneObject(name) { tag = CarActor.CarTag };
        obj.SetActive(false);
        CarPhysicsBuilder.BuildDriveTrain(obj, new CarPhysicsAsset());
        obj.SetActive(true);
        return obj;
    }

    public static VehicleConstructor Constructor(SceneObject car, int body = 11, int wheel = 0)
    {
        var c = new SceneObject("VehicleConstructor").AddComponent<VehicleConstructor>();
        c.vehicleObject = car;
        c.bodyTemplate = Body(body).vehicleBody;
        c.wheelTemplate = Wheel(wheel).wheel;
        return c;
    }

    public static HeadlessHost NewHost() => RaceFixture.NewHost(0.02f);
}
