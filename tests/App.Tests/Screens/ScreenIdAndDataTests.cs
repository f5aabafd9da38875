/*
 * Tests the two value holders used with screens: Screen.Id, which names a screen, and Screen.Data,
 * the keyed bag passed to a push. Ids compare by name, with case, and ignore the default template
 * name they carry. Data distinguishes a missing key, a value of the wrong type and a stored null,
 * and the tests fix which exception or result each one gives. No manager or fixture is needed, as
 * both types work on their own.
 */
using VantryUI;

namespace App.Tests.Screens;

public sealed class ScreenIdAndDataTests
{
    [Fact]
    public void IdsAreEqualByExactNameAlone()
    {
        var signIn = new Screen.Id("UI-SignIn");
        // The second argument sets the default template name; without it, the id's own name
        // serves, as the checks below show.
        var sameName = new Screen.Id("UI-SignIn", "UI-OtherTemplate");
        var otherCase = new Screen.Id("ui-signin");

        Assert.True(signIn.Equals(sameName));
        Assert.True(signIn == sameName);
        Assert.False(signIn != sameName);
        // Equal ids must share a hash code, or lookups in hashed collections would miss them.
        Assert.Equal(signIn.GetHashCode(), sameName.GetHashCode());
        Assert.Equal("UI-OtherTemplate", sameName.defaultPrefabName);
        Assert.Equal("UI-SignIn", signIn.defaultPrefabName);

        Assert.False(signIn.Equals(otherCase));
        Assert.True(signIn != otherCase);
        // A plain string with the same text is not equal to an id.
        Assert.False(signIn.Equals("UI-SignIn"));
        Assert.Equal("UI-SignIn", signIn.ToString());
    }

    [Fact]
    public void AbsentIdsEqualOnlyEachOther()
    {
        Screen.Id? none = null;
        Screen.Id? alsoNone = null;
        var present = new Screen.Id("UI-SignUp");

        // The operators accept null on either side, so callers can compare an id with null without
        // a check first.
        Assert.True(none == alsoNone);
        Assert.False(none == present);
        Assert.False(present == none);
        Assert.True(present != none);
        Assert.False(present.Equals(null));
    }

    [Fact]
    public void TypedReadsCheckTheStoredType()
    {
        var data = new Screen.Data();
        data.Add("isSignUp", true);

        Assert.True(data.Get<bool>("isSignUp"));
        Assert.Equal(true, data.Get("isSignUp"));

        var cast = Assert.Throws<InvalidCastException>(() => data.Get<string>("isSignUp"));
        // The message gives the runtime type name, so string appears as "String".
        Assert.Equal("[VantryUI.Screen.Data] Could not cast data object 'isSignUp' to type 'String'", cast.Message);

        // A wrong type is an error even through TryGet, never a quiet false.
        Assert.Throws<InvalidCastException>(() => data.TryGet<string>("isSignUp", out _));
        Assert.True(data.TryGet<bool>("isSignUp", out var isSignUp));
        Assert.True(isSignUp);
    }

    [Fact]
    public void MissingKeyIsReportedBeforeAnyCast()
    {
        var data = new Screen.Data(4);
        data.Add("isSignUp", true);

        var untyped = Assert.Throws<KeyNotFoundException>(() => data.Get("message"));
        // The key is looked up first, so the requested type plays no part in this error.
        var typed = Assert.Throws<KeyNotFoundException>(() => data.Get<bool>("message"));
        Assert.Equal("[VantryUI.Screen.Data] No object found for key 'message'", untyped.Message);
        Assert.Equal(untyped.Message, typed.Message);

        // TryGet returns false for a missing key and sets the out value to its default: false for
        // bool, null for an untyped read.
        Assert.False(data.TryGet<bool>("message", out var flag));
        Assert.False(flag);
        Assert.False(data.TryGet("message", out var datum));
        Assert.Null(datum);
    }

    [Fact]
    public void SecondAddOfAKeyFailsAndKeepsTheFirstValue()
    {
        var data = new Screen.Data();
        data.Add("isSignUp", true);

        Assert.Throws<ArgumentException>(() => data.Add("isSignUp", false));
        // The cast makes the argument's static type object, so the refusal is checked for an
        // untyped value as well.
        Assert.Throws<ArgumentException>(() => data.Add("isSignUp", (object?)"text"));
        Assert.True(data.Get<bool>("isSignUp"));
    }

    [Fact]
    public void StoredNullReadsAsAbsentReferenceButNotAsValue()
    {
        var data = new Screen.Data();
        // The key exists with a null value, so reading it is not a missing-key error.
        data.Add("message", (object?)null);

        Assert.Null(data.Get<string>("message"));
        Assert.Null(data.Get<bool?>("message"));
        // A plain bool cannot hold null, so this read fails as a wrong type, while bool? above
        // returns null.
        var cast = Assert.Throws<InvalidCastException>(() => data.Get<bool>("message"));
        Assert.Equal("[VantryUI.Screen.Data] Could not cast data object 'message' to type 'Boolean'", cast.Message);
    }

    [Fact]
    public void ReferenceValuesAreStoredByReference()
    {
        var list = new List<int> { 1 };
        var data = new Screen.Data();
        data.Add("rows", list);

        Assert.Same(list, data.Get<List<int>>("rows"));
        // A read may ask for an interface or base type that the stored object can be cast to, not
        // just its exact type.
        Assert.Same(list, data.Get<IEnumerable<int>>("rows"));
    }
}
