/*
 * Outcome codes stored in 16 bits; zero is Success, so an unset value reads as success.
 */
namespace ZanClient.Define;

public enum ResultCode : ushort
{
    Success = 0,
    Failed = 1,
    ExistUser = 2,
}
