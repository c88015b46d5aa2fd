#version 330
// The item's glow without reading back the frame: its projected shape (an ellipse) blurred by a Gaussian, worked
// out where it is drawn. Across the major axis the blur of each chord is exact (a difference of two normal
// distributions); along it the chords are summed at twelve points over the Gaussian's reach.
in vec2 fragLocal;
flat in vec3 fragShape;
flat in vec3 fragColor;
out vec4 finalColor;

// Abramowitz and Stegun 7.1.26, within 1.5e-7
float erfApprox(float x)
{
    float s = sign(x);
    float a = abs(x);
    float t = 1.0 / (1.0 + 0.3275911 * a);
    float y = 1.0 - (((((1.061405429 * t - 1.453152027) * t) + 1.421413741) * t - 0.284496736) * t + 0.254829592) * t * exp(-a * a);
    return s * y;
}

void main()
{
    float ha = fragShape.x, hb = fragShape.y, sigma = fragShape.z;
    float x0 = max(-ha, fragLocal.x - 3.5 * sigma);
    float x1 = min(ha, fragLocal.x + 3.5 * sigma);
    if (x1 <= x0) discard;
    const int Steps = 12;
    float dx = (x1 - x0) / float(Steps);
    float k = 0.70710678 / sigma;
    float sum = 0.0;
    for (int i = 0; i < Steps; i++)
    {
        float x = x0 + (float(i) + 0.5) * dx;
        float t = x / ha;
        float chord = hb * sqrt(max(1.0 - t * t, 0.0));
        float across = 0.5 * (erfApprox((chord - fragLocal.y) * k) + erfApprox((chord + fragLocal.y) * k));
        float d = (x - fragLocal.x) / sigma;
        sum += exp(-0.5 * d * d) * across;
    }
    float cover = sum * dx / (sigma * 2.50662827);
    if (cover < 0.002) discard;
    finalColor = vec4(fragColor * cover, 1.0);
}
