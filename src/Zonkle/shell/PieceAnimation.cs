/*
 * Registers the clips a piece plays when its Animator receives a trigger. PuzzleShape.Init calls
 * Install once, when it adds the Animator; later SetTrigger calls start the clips, which overwrite
 * the piece's local position or scale from t. The clips share the rest pose captured at install
 * and add the current selection lift through Rest(), so a lifted piece stays lifted while it
 * animates.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The piece animation: build-up, touch feedback by board-skin style, hint and shake.</summary>
internal static class PieceAnimation
{
    public static void Install(Animator a, Node piece)
    {
        // Captured once, so Install must run while the piece sits undisturbed at its place; a
        // displaced pose would become the rest pose of every clip.
        var rest = piece.LocalPosition;
        var restScale = piece.LocalScale;
        var shape = piece.GetComponent<PuzzleShape>();
        Vector3 Rest() => rest + (shape?.LiftOffset ?? Vector3.Zero);

        a.OnTrigger("construct").Add(0, 0.45f, t =>
        {
            // Read on each call, so Construct may set it after the trigger. A larger value grows
            // the piece more slowly: at 0.85 full scale is reached at t = 0.85.
            var speed = a.GetFloat("speed") is > 0 and var s ? s : 0.85f;
            var k = Easing.Apply(Ease.OutBack, Math.Min(1f, t / Math.Max(0.4f, speed)));
            piece.LocalScale = restScale * Math.Max(0.001f, k);
            piece.LocalPosition = Rest() + new Vector3(0, 0, (1 - Math.Min(1f, t)) * 1.5f);
        }, Ease.Linear);
        // Until its build-up starts a piece is not on the board yet.
        piece.LocalScale = restScale * 0.001f;

        a.OnTrigger("select").Add(0, 0.28f, t =>
        {
            var type = (TouchFeedbackTypes)a.GetInteger("type");
            var bump = MathF.Sin(t * MathF.PI);
            switch (type)
            {
                case TouchFeedbackTypes.Pen:
                    piece.LocalPosition = Rest() + new Vector3(0, 0, -0.12f * bump);
                    piece.LocalScale = restScale;
                    break;
                case TouchFeedbackTypes.Invert:
                    piece.LocalPosition = Rest() + new Vector3(0, 0, 0.18f * bump);
                    piece.LocalScale = restScale;
                    break;
                case TouchFeedbackTypes.Elastic:
                    // Three half-waves that die out: at t = 1/6 the factor is 1 + 0.12 * 1 * 5/6 =
                    // 1.1.
                    piece.LocalScale = restScale * (1 + 0.12f * MathF.Sin(t * MathF.PI * 3) * (1 - t));
                    piece.LocalPosition = Rest();
                    break;
                default:
                    piece.LocalScale = restScale * (1 - 0.08f * bump);
                    piece.LocalPosition = Rest();
                    break;
            }
        }, Ease.Linear);
        a.OnTrigger("deselect").Add(0, 0.22f, t =>
        {
            piece.LocalScale = restScale * (1 + 0.05f * MathF.Sin(t * MathF.PI));
            piece.LocalPosition = Rest();
        }, Ease.Linear);
        a.OnTrigger("highlight").Add(0, 0.6f, t =>
        {
            piece.LocalPosition = Rest() + new Vector3(0, 0, 0.25f * MathF.Sin(t * MathF.PI * 2) * (1 - t));
        }, Ease.Linear);
        a.OnTrigger("shake").Add(0, 0.35f, t =>
        {
            var amp = 0.12f * (1 - t);
            piece.LocalPosition = Rest() + new Vector3(amp * MathF.Sin(t * 40), amp * MathF.Cos(t * 33), 0);
        }, Ease.Linear);
    }
}
