namespace Pyramid.Engine.Scenes;

/// <summary>One problem in a scene file: where it is (file, line, object, field) and what is wrong.</summary>
public sealed record SceneError(string File, int Line, string ObjectPath, string Field, string Message)
{
    public override string ToString()
    {
        var where = ObjectPath.Length > 0 ? $" object '{ObjectPath}'" : "";
        var field = Field.Length > 0 ? $" field '{Field}'" : "";
        return $"{File}:{Line}:{where}{field}: {Message}";
    }
}
