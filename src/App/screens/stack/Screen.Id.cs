/*
 * Names a screen in the stack and carries the template name that QueuePush uses when the caller
 * gives none.
 */
namespace VantryUI;

public abstract partial class Screen
{
    // Equality, hash and text form use the name alone; the template name plays no part.
    public class Id
    {
        private readonly string name;

        public readonly string defaultPrefabName;

        /// <summary>
        /// The name doubles as the template name.
        /// </summary>
        public Id(string name)
            : this(name, name)
        {
        }

        public Id(string name, string defaultPrefabName)
        {
            this.name = name;
            this.defaultPrefabName = defaultPrefabName;
        }

        /// <summary>
        /// Two nulls are equal; a null on one side only is unequal, since the pattern in Equals
        /// rejects null.
        /// </summary>
        public static bool operator ==(Id? left, Id? right) => left is null ? right is null : left.Equals(right);

        public static bool operator !=(Id? left, Id? right) => !(left == right);

        public override bool Equals(object? obj) => obj is Id other && string.Equals(name, other.name, StringComparison.Ordinal);

        /// <summary>
        /// Ordinal like Equals, so equal ids share a hash.
        /// </summary>
        public override int GetHashCode() => name.GetHashCode(StringComparison.Ordinal);

        public override string ToString() => name;
    }
}
