/*
 * Turns a string's UTF-8 bytes into their MD5 hash, written as 32 lowercase hex digits.
 */
using System.Security.Cryptography;
using System.Text;

namespace Pelloro;

public static class MD5Tool
{
    public static string md5(string strToEncrypt) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(strToEncrypt)));
}
