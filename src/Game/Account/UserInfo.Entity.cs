using System.Collections;
using System.Reflection;
using Xiangqi.Engine;

namespace Xiangqi.Game.Account;

public partial class UserInfo
{
    /// <summary>The current user record: a fresh one until the first good reply replaces it.</summary>
    public Entity entity = new();

    /// <summary>The user record as the client reads it from a reply.</summary>
    public class Entity : Xiangqi.Contract.Entity
    {
        /// <summary>
        /// The record a reply text holds, or null when the text is not a JSON object of this shape (the
        /// request then counts as failed). A JSON null reads like an absent key, and null list items are
        /// dropped, so every field of the record is present.
        /// </summary>
        public static Entity? FromReply(string? text)
        {
            if (string.IsNullOrWhiteSpace(text) || !JsonMapper.TryFromJson(text, out Entity record)) return null;
            FillAbsent(record);
            return record;
        }

        private static void FillAbsent(object record)
        {
            object fresh = Activator.CreateInstance(record.GetType())!;
            foreach (FieldInfo field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                object? value = field.GetValue(record);
                if (value is null)
                {
                    field.SetValue(record, field.GetValue(fresh));
                }
                else if (value is IList list)
                {
                    for (int k = list.Count - 1; k >= 0; k--)
                    {
                        if (list[k] is null) list.RemoveAt(k);
                        else FillAbsent(list[k]!);
                    }
                }
                else if (value is not string && !field.FieldType.IsValueType)
                {
                    FillAbsent(value);
                }
            }
        }
    }
}
